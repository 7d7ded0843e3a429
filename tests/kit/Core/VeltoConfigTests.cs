/*
 * Checks how VeltoConfig is put together from built-in values, then the service resource, then
 * environment variables for the two secrets. VeltoServiceReader.Read takes key=value lines in
 * order: it skips what is not a single pair for a known field, and stops with one logged error at
 * a line that repeats a key or does not convert. Most tests compare whole configurations through
 * AssertBuiltInExcept, so an unexpected change in another field also fails. The last test reads
 * the resource that ships with the app.
 */
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

// Some of these set environment variables.
[Collection(ProcessWide.Name)]
public sealed class VeltoConfigTests : KitFixture
{
    /// <summary>
    /// The serializer leaves out public fields by default; without this option the dictionaries
    /// would lack them and the comparison would miss their changes.
    /// </summary>
    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>Every field of a configuration, for comparing against the built-in one.</summary>
    static Dictionary<string, JsonElement> FieldsOf(VeltoConfig config) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(JsonSerializer.Serialize(config, Fields))!;

    /// <summary>
    /// Compares the raw JSON of each field outside the given names. The named fields are skipped,
    /// not checked for change, so callers assert their values themselves.
    /// </summary>
    static void AssertBuiltInExcept(VeltoConfig config, params string[] changed)
    {
        var builtIn = FieldsOf(new VeltoConfig());
        foreach (var (name, value) in FieldsOf(config))
            if (!changed.Contains(name)) Assert.Equal(builtIn[name].GetRawText(), value.GetRawText());
    }

    [Fact]
    public void SpacesAndACarriageReturnAroundTrueTurnAdsOff()
    {
        var config = VeltoServiceReader.Read("freeAds = true\r");
        Assert.True(config.freeAds);
        AssertBuiltInExcept(config, "freeAds");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("veltoAppId=3=4")]
    [InlineData("veltoAppId 3")]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("noSuchField=5")]
    public void LinesThatAreNotOneKeyAndOneValueOfAFieldChangeNothing(string text)
    {
        // Two equals signs, no equals sign, blank lines and an unknown key are all passed over
        // without an error, unlike a known key with a bad value.
        AssertBuiltInExcept(VeltoServiceReader.Read(text));
        Assert.Empty(Errors);
    }

    [Fact]
    public void UsableLinesAmongIgnoredOnesAreRead()
    {
        // Covers in one text a comment, a blank line, a carriage return, a value with a second
        // equals sign and spaces around a value. The maxRewarded line is skipped whole and not cut
        // at its first sign, so that field stays built in.
        var config = VeltoServiceReader.Read("# settings\n\nveltoAppId=9\r\nmaxRewarded=a=b\nmaxInterstitial = 0123456789abcdef ");
        Assert.Equal(9, config.veltoAppId);
        Assert.Equal("0123456789abcdef", config.maxInterstitial);
        AssertBuiltInExcept(config, "veltoAppId", "maxInterstitial");
    }

    [Theory]
    [InlineData("freeAds=true\nveltoAppId=5\nveltoAppId=6\nmaxRewarded=ffffffffffffffff", 3, "veltoAppId")]
    [InlineData("freeAds=true\nveltoAppId=5\nveltoAppId=abc\nmaxRewarded=ffffffffffffffff", 3, "veltoAppId")]
    [InlineData("freeAds=true\nveltoAppId=5\nveltoAppId=99999999999\nmaxRewarded=ffffffffffffffff", 3, "veltoAppId")]
    [InlineData("freeAds=true\nveltoAppId=5\nfreeAds=yes\nmaxRewarded=ffffffffffffffff", 3, "freeAds")]
    public void AFailingLineEndsTheReadingWithTheLinesBeforeItInForce(string text, int line, string key)
    {
        // In each row the third line fails: a repeated key, a word for a number, a number beyond
        // the int maximum of 2,147,483,647, and a second freeAds. The fourth line is valid, so
        // maxRewarded staying built in shows that reading stopped.
        var config = VeltoServiceReader.Read(text);

        Assert.True(config.freeAds);
        Assert.Equal(5, config.veltoAppId);
        AssertBuiltInExcept(config, "freeAds", "veltoAppId");
        string error = Assert.Single(Errors);
        Assert.Contains($"line {line}", error);
        Assert.Contains(key, error);
    }

    [Fact]
    public void ARepeatedSecretIsReportedWithoutItsValue()
    {
        VeltoServiceReader.Read("maxSdkKey=first-secret\nmaxSdkKey=second-secret");
        string error = Assert.Single(Errors);
        Assert.Contains("maxSdkKey", error);
        // Both values contain the word secret, so the check catches either of them in the message.
        Assert.DoesNotContain("secret", error);
    }

    [Fact]
    public void TheResourceOverridesTheBuiltInValuesAndTheEnvironmentOverridesTheSecrets()
    {
        File.WriteAllText(Path.Combine(Resources.ContentRoot, VeltoConfig.ResourceName),
            "veltoAppId=4\nmaxSdkKey=development-key\nadjustAppToken=developmentt\n");
        VeltoConfig.RuntimeInit();
        Assert.Equal(4, VeltoConfig.CONFIG.veltoAppId);
        Assert.Equal("development-key", VeltoConfig.CONFIG.maxSdkKey);

        Environment.SetEnvironmentVariable(DeploymentSecrets.MaxSdkKeyVariable, "deployed-key");
        Environment.SetEnvironmentVariable(DeploymentSecrets.AdjustAppTokenVariable, "deployedtokn");
        try
        {
            // The second call starts over from the resource and then applies the variables. The
            // two secrets change while veltoAppId, which has no variable set here, keeps the 4
            // from the file.
            VeltoConfig.RuntimeInit();
            Assert.Equal("deployed-key", VeltoConfig.CONFIG.maxSdkKey);
            Assert.Equal("deployedtokn", VeltoConfig.CONFIG.adjustAppToken);
            Assert.Equal(4, VeltoConfig.CONFIG.veltoAppId);
        }
        finally
        {
            // Environment variables belong to the whole process and would reach later tests, so
            // they are cleared even when an assertion fails.
            Environment.SetEnvironmentVariable(DeploymentSecrets.MaxSdkKeyVariable, null);
            Environment.SetEnvironmentVariable(DeploymentSecrets.AdjustAppTokenVariable, null);
        }
    }

    [Fact]
    public void WithoutTheResourceTheBuiltInValuesStayAndHoldNoSecret()
    {
        VeltoConfig.RuntimeInit();
        AssertBuiltInExcept(VeltoConfig.CONFIG);
        Assert.Equal("", VeltoConfig.CONFIG.maxSdkKey);
        Assert.Equal("", VeltoConfig.CONFIG.adjustAppToken);
    }

    [Fact]
    public void TheShippedResourceReadsCleanlyAndConfiguresTheAttributionService()
    {
        // Climbs from the test binaries to the folder that holds the solution file. At the root
        // GetDirectoryName returns null, which ends the loop and fails the check below.
        string? folder = AppContext.BaseDirectory;
        while (folder != null && !File.Exists(Path.Combine(folder, "Gearfall.slnx"))) folder = Path.GetDirectoryName(folder);
        Assert.NotNull(folder);

        var config = VeltoServiceReader.Read(File.ReadAllText(Path.Combine(folder, "content", VeltoConfig.ResourceName)));

        Assert.Empty(Errors);
        Assert.Equal(86, config.maxSdkKey.Length);
        // Just the shape is checked, twelve lowercase letters, so the shipped token can be
        // replaced without touching this test.
        Assert.Matches("^[a-z]{12}$", config.adjustAppToken);
    }
}
