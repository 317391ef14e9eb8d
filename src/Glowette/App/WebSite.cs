namespace Glowette.App;

/// <summary>Addresses on the app maker's web site.</summary>
public static class WebSite
{
    /// <summary>Scheme and host of the site (a setting).</summary>
    public static string Host = "https://www.glowette.example";

    public static string TutorialsUrl => Host + "/tutorials";
    public static string HelpUrl => Host + "/help";
}
