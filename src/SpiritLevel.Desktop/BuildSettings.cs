using System.Reflection;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop;

/// <summary>
/// Values fixed when the app is built: the app identifier, the privacy statement (a document shipped in the assets
/// folder, opened by its file address) and the version, taken from assembly attributes (set from the project
/// files), so they are never literals in the code.
/// </summary>
internal static class BuildSettings
{
    public static IAppIdentity Identity { get; } = new AppIdentity(Metadata("AppIdentifier"), PrivacyStatementAddress(), Version());

    /// <summary>The project's licence, as an SPDX expression.</summary>
    public static string ProjectLicense => Metadata("ProjectLicense");

    /// <summary>The shipped privacy statement's path.</summary>
    public static string PrivacyStatementPath => Path.Combine(AppEnvironment.AssetsDir, Metadata("PrivacyStatementFile"));

    private static string PrivacyStatementAddress() => new Uri(PrivacyStatementPath).AbsoluteUri;

    private static string Metadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"The build setting {key} is missing from the project file.");

    private static string Version() =>
        typeof(BuildSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? throw new InvalidOperationException("The build sets no version.");
}
