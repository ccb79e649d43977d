namespace Prismfall.Platform.AndroidBuild;

public static class AndroidUtilsConstants
{
    /// <summary>Build-script lines are kept in one text, separated by tabs.</summary>
    public const char GRADLE_SEPARATOR = '\t';

    /// <summary>The phone build's script template, relative to the project's asset folder.</summary>
    public const string GRADLE_FILE_PATH = "Plugins/Android/mainTemplate.gradle";
}
