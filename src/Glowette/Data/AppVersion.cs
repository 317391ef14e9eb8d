namespace Glowette.Data;

/// <summary>The version string written into saved documents and shown on the splash.</summary>
public static class AppVersion
{
    public const string Default = "1.0";

    /// <summary>The running app's version; settable for tests and builds.</summary>
    public static string Current { get; set; } = Default;
}
