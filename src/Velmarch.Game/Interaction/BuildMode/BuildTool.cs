namespace Velmarch.Game.Interaction.BuildMode;

/// <summary>The deletion tools of build mode, each with its button in the tool column.</summary>
public enum BuildTool
{
    DeleteOne,
    DeleteArea,
    ClearLand,
}
