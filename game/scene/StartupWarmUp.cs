using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>
/// Compiles the app's own code and warms the readers of the content files and the kit's serialisers on a worker thread
/// at start-up. Otherwise the first scene build, the first level start and the first event spend tens of milliseconds
/// each on code run for the first time. It changes nothing the game reads: what it reads and writes is thrown away.
/// </summary>
public static class StartupWarmUp
{
    static readonly (string Path, Type Type)[] ContentFiles =
    [
        (MapTemplates.MAP_FILE, typeof(MapFile)),
        (CoinTemplates.COIN_FILE, typeof(List<CoinContent>)),
        (EffectTemplates.EFFECT_FILE, typeof(List<EffectContent>)),
        (WeaponTemplates.WEAPON_FILE, typeof(WeaponFile)),
        (PowerUpCatalogue.POWER_UP_FILE, typeof(PowerUpFile)),
        (LevelTemplates.LEVEL_FILE, typeof(LevelFile)),
        (TutorialContent.TUTORIAL_FILE, typeof(TutorialFile)),
    ];

    /// <summary>Starts the warm-up of the assemblies shipped beside `entry` (itself included) and of the content
    /// files under `contentRoot`.</summary>
    public static Task Start(Assembly entry, string contentRoot)
    {
        // The worker sees no runtime: whatever it runs cannot touch the game's state.
        using var noRuntime = ExecutionContext.SuppressFlow();
        return Task.Run(() =>
        {
            try { WarmUp(entry, contentRoot); }
            catch (Exception e)
            {
                // Nothing depends on the warm-up: the code is compiled on first call instead.
                Log.Error($"Start-up warm-up stopped: {e}");
            }
        });
    }

    static void WarmUp(Assembly entry, string contentRoot)
    {
        var watch = Stopwatch.StartNew();
        int files = 0;
        foreach (var (path, type) in ContentFiles)
            if (ContentFile.Warm(Path.Combine(contentRoot, path), type)) files++;
        KitWarmUp.Run();
        int methods = 0, cold = 0;
        var types = OwnAssemblies(entry).SelectMany(LoadableTypes).Where(t => !t.ContainsGenericParameters);
        // A core is left to the main thread, which shows the splash meanwhile.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.ForEach(types, workers, type =>
        {
            var (compiled, left) = Compile(type);
            Interlocked.Add(ref methods, compiled);
            Interlocked.Add(ref cold, left);
        });
        Log.Info($"Start-up warm-up: {files} content files read, {methods} methods compiled ({cold} left to compile on first call) in {watch.ElapsedMilliseconds} ms");
    }

    // The runtime's own assemblies are signed with the framework's keys: a self-contained build ships them in the app's
    // folder too, and compiling all of them would cost seconds of every core at start.
    static readonly HashSet<string> FrameworkKeys = new[] { typeof(object), typeof(Enumerable), typeof(System.Text.Json.JsonSerializer) }
        .Select(t => Convert.ToHexString(t.Assembly.GetName().GetPublicKeyToken() ?? [])).ToHashSet();

    /// <summary>`entry` and the assemblies it uses, directly or not, that ship in its folder and are not the runtime's.</summary>
    static List<Assembly> OwnAssemblies(Assembly entry)
    {
        string folder = Path.GetDirectoryName(entry.Location) ?? "";
        var found = new List<Assembly> { entry };
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.GetName().Name ?? "" };
        for (int i = 0; i < found.Count; i++)
            foreach (var name in found[i].GetReferencedAssemblies())
            {
                if (!seen.Add(name.Name ?? "")) continue;
                if (!File.Exists(Path.Combine(folder, name.Name + ".dll"))
                    || FrameworkKeys.Contains(Convert.ToHexString(name.GetPublicKeyToken() ?? []))) continue;
                try { found.Add(Assembly.Load(name)); }
                catch (Exception e) when (e is IOException or BadImageFormatException)
                {
                    Log.Info($"Start-up warm-up: {name.Name} is left cold ({e.Message})");
                }
            }
        return found;
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                  | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles the type's plain methods and constructors: generic ones need their type arguments, native and
    /// runtime-made ones (delegates) have nothing to compile. Counts those compiled and those left to their first call.</summary>
    static (int Compiled, int Cold) Compile(Type type)
    {
        int compiled = 0, cold = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)
                || method.GetMethodImplementationFlags().HasFlag(MethodImplAttributes.Runtime)) continue;
            try
            {
                // Preparing a virtual method (an override, a coroutine's step) compiles nothing until it has an entry
                // point of its own, which asking for its address makes: without it they compiled in play.
                method.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
            catch (Exception e) when (e is TypeLoadException or IOException or BadImageFormatException or ArgumentException
                                          or InvalidOperationException or NotSupportedException)
            {
                cold++;
            }
        }
        return (compiled, cold);
    }

    static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }
}
