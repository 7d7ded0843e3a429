/*
 * Overrides the mediation key and the attribution token in a loaded configuration with environment
 * values, leaving each field untouched when its variable gives nothing.
 */
namespace Gearfall.Kit;

/// <summary>Secrets a deployment gives through its environment, over whatever the resource carries.</summary>
static class DeploymentSecrets
{
    public const string MaxSdkKeyVariable = "GEARFALL_MAX_SDK_KEY";
    public const string AdjustAppTokenVariable = "GEARFALL_ADJUST_APP_TOKEN";

    public static void Apply(VeltoConfig config)
    {
        if (Value(MaxSdkKeyVariable) is { } sdkKey) config.maxSdkKey = sdkKey;
        if (Value(AdjustAppTokenVariable) is { } appToken) config.adjustAppToken = appToken;
    }

    static string? Value(string variable)
    {
        // Trimmed first, so a variable holding just spaces counts as unset.
        string? value = Environment.GetEnvironmentVariable(variable)?.Trim();
        return string.IsNullOrEmpty(value) ? null : value;
    }
}
