using System.Collections;
using System.Runtime;
using Gearfall.Game.Tests.Session;

namespace Gearfall.Game.Tests.Scene;

public sealed class StartupWarmUpTests
{
    /// <summary>A coroutine's step is virtual: it must be compiled by the warm-up, not on its first call in play.</summary>
    [Fact]
    public async Task VirtualMethodsAreCompiledBeforeTheirFirstCall()
    {
        await StartupWarmUp.Start(typeof(GameScene).Assembly, TestContent.Root);

        var iterator = typeof(GamePlay).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)
            .Single(t => t.Name.StartsWith("<ClearTapCount>", StringComparison.Ordinal));
        var routine = (IEnumerator)Activator.CreateInstance(iterator, 0)!;
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        _ = routine.Current;
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }
}
