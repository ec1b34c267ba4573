using Qor.ProjectPluginParameters;

namespace Dragstrip.Tests;

/// <summary>Build parameters written into a test's content folder, as a build ships them, and read afresh.</summary>
public static class BuildParameterFiles
{
    /// <summary>Makes "test" the current parameter set with exactly <paramref name="entries"/> and drops the parameters read so far.</summary>
    public static void Write(TempDir content, params (string key, string value)[] entries)
    {
        File.WriteAllText(content.File("project-plugin-params-current.txt"), "test");
        var members = string.Join(",", entries.Select(e => $"\"{e.key}\":\"{e.value}\""));
        File.WriteAllText(content.File("project-plugin-params-config-test.json"), "{\"parameters\":{" + members + "}}");
        ParameterManager.ResetInstance();
    }
}
