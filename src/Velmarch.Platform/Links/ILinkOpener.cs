namespace Velmarch.Platform.Links;

/// <summary>Opens a web address in the system's browser; the desktop program supplies it.</summary>
public interface ILinkOpener
{
    /// <summary>False when no browser could be started.</summary>
    bool Open(Uri address);
}
