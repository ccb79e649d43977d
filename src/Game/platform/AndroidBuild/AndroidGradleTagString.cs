namespace Prismfall.Platform.AndroidBuild;

/// <summary>The placeholder tags of the phone build's script template.</summary>
public static class AndroidGradleTagString
{
    public const string DEPENDENCIES = "**CUSTOMDEPENDENCIES**";
    public const string REPOSITORIES = "**CUSTOMREPOSITORIES**";
    public const string PLUGINSABOVE = "**CUSTOMPLUGINSABOVE**";
    public const string PLUGINSBELOW = "**CUSTOMPLUGINSBELOW**";
}
