namespace Velmarch.Rendering;

/// <summary>The machine's graphics cannot do what the renderer needs (for example, the shaders do not compile).</summary>
internal sealed class GraphicsUnavailableException : Exception
{
    public GraphicsUnavailableException(string message)
        : base(message)
    {
    }
}
