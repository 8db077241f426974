using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Links;

/// <summary>
/// The run's way out to the browser. Only absolute http and https addresses are handed on; without an
/// opener (headless runs, tests) nothing opens and <see cref="Open"/> says so.
/// </summary>
public sealed class ExternalLinks
{
    public ILinkOpener? Opener { get; set; }

    public static ExternalLinks Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<ExternalLinks>();
    }

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            return false;
        }
        return Opener?.Open(address) ?? false;
    }
}
