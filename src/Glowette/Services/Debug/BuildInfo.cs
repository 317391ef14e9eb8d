namespace Glowette.Services;

/// <summary>What the build wrote into assets/BuildInfo.json: the commit, the build number and the engine.</summary>
public class BuildInfo
{
    public string CommitID = new('f', 40);
    public int BuildNumber = -1;
    public string EngineVersion = "unknown";

    public const string FileName = "BuildInfo.json";
}
