/*
 * Pins the build parameters from typed reads down to where the values come from. The first class
 * works mostly on configurations held in memory, and also covers version texts and the build info
 * line. The second class runs the manager against temporary folders, so each test decides which
 * files exist. ParameterManager.Instance, BuildInfo and the environment variables outlive a single
 * test, which is why tests that use the shared manager reset it before reading.
 */
using Qor.ProjectPluginParameters;

namespace Dragstrip.Tests;

public class BuildParametersTests
{
    /// <summary>
    /// Keys must be unique, since ToDictionary throws on a duplicate.
    /// </summary>
    static ParameterConfig Config(params (string key, string value)[] entries)
    {
        var c = new ParameterConfig();
        c.SetParams(entries.ToDictionary(e => e.key, e => e.value));
        return c;
    }

    static ParameterManager Manager(params (string key, string value)[] entries) => new(Config(entries));

    /// <summary>
    /// The comparison is case-sensitive and each word has one accepted spelling: "YES" but not
    /// "yes", "true" but not "True".
    /// </summary>
    [Theory]
    [InlineData("YES", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void BooleansAreYesOrTrueExactly(string value, bool expected) =>
        Assert.Equal(expected, Manager(("xmas_enabled", value)).GetBool("xmas_enabled"));

    /// <summary>
    /// Spaces around the number and a leading sign are accepted. A fraction is not cut down to its
    /// whole part: "4.5" gives 0, not 4.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    [InlineData("4.5", 0)]
    [InlineData("", 0)]
    public void IntegersParseOrGiveZero(string value, int expected) =>
        Assert.Equal(expected, Manager(("n", value)).GetInt("n"));

    [Fact]
    public void AbsentKeysFailLoudlyExceptThroughHas()
    {
        var manager = Manager();
        Assert.False(manager.Has("versus_enabled"));
        Assert.Throws<KeyNotFoundException>(() => manager.Get("versus_enabled"));
        // A missing key is not the same as a false one: GetBool throws here, while an unrecognised
        // value just reads as false.
        Assert.Throws<KeyNotFoundException>(() => manager.GetBool("versus_enabled"));
    }

    [Fact]
    public void GetAllFiltersByKeyAndNeedsAFilter()
    {
        var config = Config(("apprater_link", "x"), ("apprater_enabled", "true"), ("xmas_enabled", "YES"));
        // Sorting the keys keeps the check independent of the dictionary's order.
        Assert.Equal(new[] { "apprater_enabled", "apprater_link" }, config.GetAll(k => k.StartsWith("apprater_")).Keys.Order());
        Assert.Empty(config.GetAll(null));
        // Clearing the result must leave the configuration intact, so GetAll has to return a
        // dictionary of its own.
        config.GetAll(_ => true).Clear();
        Assert.True(config.Has("xmas_enabled"));
    }

    [Fact]
    public void JsonFormRoundTripsWithoutEscapingAddresses()
    {
        var config = Config(("versus_enabled_url", "https://example.invalid/a?b=1&c=2"), ("versus_enabled", "false"));
        string json = config.ToJson();
        Assert.Contains("\n", json);
        Assert.Contains("&c=2", json);
        var back = ParameterConfig.FromJson(json);
        Assert.Equal(config.parameters, back.parameters);
        Assert.True(back.TryGet("versus_enabled", out var v) && v == "false");
        Assert.False(back.TryGet("nope", out _));
    }

    [Fact]
    public void DebugTextMasksSecrets()
    {
        string text = Config(("social_twitter_key_secret", "hunter2"), ("social_twitter_key", "k")).GetDebugString();
        Assert.DoesNotContain("hunter2", text);
        // The masking must not spread to a key whose name is merely the start of the secret's
        // name.
        Assert.Contains("\tsocial_twitter_key: k\n", text);
    }

    [Fact]
    public void ShippedParametersKeepOnlineFeaturesOffAndHoldNoSecret()
    {
        string name = ParameterManager.SecretVariableName("social_twitter_key_secret");
        // A value in the environment would be used for the secret and fail the check for an empty
        // one below.
        Environment.SetEnvironmentVariable(name, null);
        using var host = new HeadlessHost();
        // The instance is kept between tests. Dropping it once the host exists makes the next
        // access build it under this host.
        ParameterManager.ResetInstance();
        var m = ParameterManager.Instance;
        Assert.False(m.GetBool("versus_enabled"));
        Assert.False(m.GetBool("xmas_enabled"));
        // Get throws on an absent ordinary key, so these must be present as well as empty. The
        // secret reads as empty even when no configuration has it.
        foreach (string key in new[] { "versus_enabled_url", "xmas_enabled_url", "apprater_config_url", "apprater_link",
                     "social_twitter_key", "social_twitter_key_secret" })
            Assert.Equal("", m.Get(key));
        foreach (string key in new[] { "apprater_config_id", "apprater_trigger", "apprater_enabled",
                     "apprater_cond_gamesession", "apprater_cond_game_counter", "apprater_cond_minimum_game_balance",
                     "apprater_cond_minimum_win_in_row" })
            Assert.True(m.Has(key), key);
    }

    [Fact]
    public void TheSecretComesFromTheEnvironment()
    {
        string name = ParameterManager.SecretVariableName("social_twitter_key_secret");
        Assert.Equal("DRAGSTRIP_SOCIAL_TWITTER_KEY_SECRET", name);
        using var host = new HeadlessHost();
        try
        {
            Environment.SetEnvironmentVariable(name, "from-env");
            ParameterManager.ResetInstance();
            Assert.Equal("from-env", ParameterManager.Instance.Get("social_twitter_key_secret"));
        }
        finally
        {
            // Environment variables belong to the whole process, so without this step and the
            // reset a later test could still read "from-env".
            Environment.SetEnvironmentVariable(name, null);
            ParameterManager.ResetInstance();
        }
    }

    /// <summary>
    /// The build number is padded to four digits but never cut, so 12345 stays whole. A fourth
    /// number is dropped.
    /// </summary>
    [Theory]
    [InlineData("2.7.31", "2.7.0031")]
    [InlineData("1.2.5", "1.2.0005")]
    [InlineData("1.0.12345.9", "1.0.12345")]
    public void VersionsWriteTheBuildWithFourDigits(string text, string expected) =>
        Assert.Equal(expected, new BuildVersion(text).ToString());

    [Theory]
    [InlineData("1.0")]
    [InlineData("1.x.0")]
    public void ShortOrBadVersionsFail(string text) => Assert.Throws<FormatException>(() => new BuildVersion(text));

    [Fact]
    public void IncrementBuildMakesANewVersion() =>
        Assert.Equal("3.1.0010", new BuildVersion(3, 1, 9).IncrementBuild().ToString());

    [Fact]
    public void BuildInfoReadsTheSecondAndSixthPiecesAndKeepsWhatItGotOnError()
    {
        // Split at spaces, the second piece is 4.5.6 and the sixth is DXT. BuildInfo is static, so
        // each later Load starts from what the one before it left, and the order of these calls
        // matters.
        BuildInfo.Load("Dragstrip 4.5.6 desktop build textures: DXT");
        Assert.Equal("4.5.0006", BuildInfo.version.ToString());
        Assert.Equal("DXT", BuildInfo.textureCompression);
        // Four pieces are enough for the version but not for the texture format, which keeps its
        // earlier value.
        BuildInfo.Load("Dragstrip 7.8.9 short");
        Assert.Equal("7.8.0009", BuildInfo.version.ToString());
        Assert.Equal("DXT", BuildInfo.textureCompression);
        // "1.0" is too short for a version, so the one already loaded stays.
        BuildInfo.Load("Dragstrip 1.0");
        Assert.Equal("7.8.0009", BuildInfo.version.ToString());
    }
}

public sealed class BuildParameterResourcesTests : IDisposable
{
    readonly TempDir content = new();
    readonly TempDir data = new();
    readonly HeadlessHost host;

    public BuildParameterResourcesTests()
    {
        host = new HeadlessHost(new HostOptions { ContentRoot = content.Path, DataDir = data.Path });
        // Must follow the host's creation, so that the manager is built from these folders and not
        // from an earlier test's.
        ParameterManager.ResetInstance();
    }

    /// <summary>
    /// The manager and the host go before the folders they read from.
    /// </summary>
    public void Dispose()
    {
        ParameterManager.ResetInstance();
        host.Dispose();
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void APlatformNameEndingInALineBreakStillFindsItsConfiguration()
    {
        // The platform name becomes part of the configuration's file name, so an untrimmed line
        // break would make the lookup miss the file written below.
        File.WriteAllText(content.File("project-plugin-params-current.txt"), "linux\r\n");
        File.WriteAllText(content.File("project-plugin-params-config-linux.json"), "{\"parameters\":{\"xmas_enabled\":\"YES\"}}");
        Assert.Equal("linux", ParameterManager.Instance.GetCurrentPlatformString());
        Assert.True(ParameterManager.Instance.GetBool("xmas_enabled"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void AMissingOrBrokenConfigurationIsEmpty(string? config)
    {
        // No platform file is written, so the name is empty and the configuration's file name ends
        // in "config-.json". With null that file is absent too.
        if (config != null)
            File.WriteAllText(content.File("project-plugin-params-config-.json"), config);
        var m = ParameterManager.Instance;
        Assert.Equal("", m.GetCurrentPlatformString());
        Assert.False(m.Has("versus_enabled"));
        Assert.Empty(m.GetAll(k => k.StartsWith("apprater_")));
        Assert.Equal("", m.Get("social_twitter_key_secret"));
    }

    [Fact]
    public void TheSecretCanComeFromAFileOfThePlayersOwn()
    {
        // The ordinary key sits beside the secret to show that it is filtered out.
        File.WriteAllText(data.File(ParameterManager.SecretsFileName),
            "{\"parameters\":{\"social_twitter_key_secret\":\"from-file\",\"versus_enabled\":\"true\"}}");
        var m = ParameterManager.Instance;
        Assert.Equal("from-file", m.Get("social_twitter_key_secret"));
        // Only secrets are taken from that file.
        Assert.False(m.Has("versus_enabled"));
    }
}
