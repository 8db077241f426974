namespace Velmarch.Game.Persistence.Cloud;

/// <summary>Which transfer an opened cloud record is for.</summary>
public enum OpenSavedGameEnum
{
    Download = 0,
    Upload = 1,
}
