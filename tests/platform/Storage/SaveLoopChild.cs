using System.Runtime.CompilerServices;

namespace Gearfall.Platform.Tests.Storage;

/// <summary>
/// When the test assembly is started as a program with SaveLoopChild.Variable set, it saves a full set of
/// preferences over and over until it is killed. The atomic-save test runs it as a child process.
/// </summary>
static class SaveLoopChild
{
    public const string Variable = "GEARFALL_TEST_SAVE_LOOP";
    public const int Keys = 3000;

#pragma warning disable CA2255 // the entry point of the test assembly is generated: this is how the child gets control
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? file = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(file)) return;
        Log.ToConsole = false;
        var store = new FilePreferenceStore(file);
        for (int round = 1; ; round++)
        {
            Fill(store, round);
            store.Save();
            if (round == 1) Console.WriteLine("saving");
        }
    }

    /// <summary>Every key of a round holds that round's number.</summary>
    public static void Fill(PreferenceStore store, int round)
    {
        store.SetInt("round", round);
        for (int k = 0; k < Keys; k++) store.SetString($"key{k}", $"round {round} of key {k}");
    }
}
