using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings;

/// <summary>
/// A building's body colours: the template's own colours recorded once, the red it shows while it
/// cannot stand where it is, and the player's colour on the first material of each major part.
/// </summary>
/// <remarks>
/// The renderers, the player's colour and whether the body shows red stay on the building, where
/// templates, saves and the build tools set and read them.
/// </remarks>
internal sealed class BuildingColours
{
    private readonly BuildingMain owner;
    private readonly List<Color> major = new();
    private readonly List<Color> minor = new();

    internal BuildingColours(BuildingMain owner) => this.owner = owner;

    /// <summary>Remembers the colours every material has now, to bring back after showing red.</summary>
    internal void Record()
    {
        major.Clear();
        minor.Clear();
        Record(owner.buildingRendererMajor, major);
        Record(owner.buildingRendererMinor, minor);
    }

    /// <summary>Red while the building cannot stand here; once it may again, its own and the player's colours.</summary>
    internal void ShowPlaceable(bool placeable)
    {
        if (!placeable)
        {
            if (owner.buildingColorChanged is not (BuildingColorChanged.Unchanged or BuildingColorChanged.UnSelected))
            {
                return;
            }
            owner.buildingColorChanged = BuildingColorChanged.Selected;
            Paint(owner.buildingRendererMajor, Color.Red);
            Paint(owner.buildingRendererMinor, Color.Red);
            return;
        }
        if (owner.buildingColorChanged == BuildingColorChanged.UnSelected)
        {
            return;
        }
        owner.buildingColorChanged = BuildingColorChanged.UnSelected;
        var k = 0;
        foreach (var renderer in owner.buildingRendererMinor)
        {
            foreach (var material in renderer.materials)
            {
                material.Color = Recorded(minor, k++, material.Color);
            }
        }
        k = 0;
        var chosen = owner.buildingNewColor;
        var hasColor = chosen != Color.Black;
        foreach (var renderer in owner.buildingRendererMajor)
        {
            for (var m = 0; m < renderer.materials.Count; m++)
            {
                var material = renderer.materials[m];
                var recorded = Recorded(major, k++, material.Color);
                material.Color = m == 0 && hasColor ? chosen : recorded;
            }
        }
    }

    /// <summary>The player's colour on every major material; black means none chosen and paints nothing.</summary>
    internal void PaintChosen(Color color)
    {
        owner.buildingNewColor = color;
        if (color != Color.Black)
        {
            Paint(owner.buildingRendererMajor, color);
        }
    }

    private static void Record(List<BuildingRenderer> renderers, List<Color> colors)
    {
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.materials)
            {
                colors.Add(material.Color);
            }
        }
    }

    private static Color Recorded(List<Color> colors, int index, Color fallback) => index < colors.Count ? colors[index] : fallback;

    private static void Paint(List<BuildingRenderer> renderers, Color color)
    {
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.materials)
            {
                material.Color = color;
            }
        }
    }
}
