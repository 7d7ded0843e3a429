using System.Reflection;

namespace Gearfall.App;

/// <summary>The version the app was built as (the project's Version, or the one a release build gave).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
