using System.Reflection;

namespace Velmarch.Game.Core;

/// <summary>The program's name and version text as built (major.minor.patch).</summary>
public static class ApplicationInfo
{
    public const string Title = "Velmarch 2";

    public static string Version { get; } =
        typeof(ApplicationInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";
}
