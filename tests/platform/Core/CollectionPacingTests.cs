/*
 * Checks that CollectionPacing keeps the garbage collector quiet after a loading screen until play
 * has allocated its budget, and that memory does not pile up over many such windows. Both tests
 * call AtLoadingScreen, allocate a chosen part of PlayBudgetBytes through a shared helper, and
 * then look at the collector's count or the process's memory. The setting and the collector belong
 * to the whole process, so the class is in the ProcessWide collection and each test puts Enabled
 * back.
 */
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

[Collection(ProcessWide.Name)]
public class CollectionPacingTests
{
    [Fact]
    public void ALoadingScreenHoldsCollectionsOffUntilThePlayAfterItSpendsTheBudget()
    {
        bool wasEnabled = CollectionPacing.Enabled;
        try
        {
            CollectionPacing.Enabled = false;
            CollectionPacing.AtLoadingScreen();
            Assert.False(CollectionPacing.HoldingCollections);

            CollectionPacing.Enabled = true;
            CollectionPacing.AtLoadingScreen();
            Assert.True(CollectionPacing.HoldingCollections);
            // The baseline is read inside the window, so a quarter of the budget has to pass
            // without a single collection.
            int collections = GC.CollectionCount(0);
            var kept = AllocateSmallArrays(CollectionPacing.PlayBudgetBytes / 4);
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.True(CollectionPacing.HoldingCollections);

            // Past the budget the collector works as usual, and the next loading screen opens a new window.
            kept.AddRange(AllocateSmallArrays(CollectionPacing.PlayBudgetBytes * 2));
            Assert.False(CollectionPacing.HoldingCollections);
            Assert.True(GC.CollectionCount(0) > collections);
            CollectionPacing.AtLoadingScreen();
            Assert.True(CollectionPacing.HoldingCollections);
            // A second loading screen with no play in between must leave the window open.
            CollectionPacing.AtLoadingScreen();
            Assert.True(CollectionPacing.HoldingCollections);
            GC.KeepAlive(kept);
        }
        finally { CollectionPacing.Enabled = wasEnabled; }
    }

    [Fact]
    public void WhatTheWindowsOfPlayAllocatedIsGivenBackAtTheLoadingScreens()
    {
        bool wasEnabled = CollectionPacing.Enabled;
        try
        {
            CollectionPacing.Enabled = true;
            CollectionPacing.AtLoadingScreen();
            long before = Environment.WorkingSet;
            const int Levels = 8;
            for (int level = 0; level < Levels; level++)
            {
                // Half a budget per level stays inside each window, yet eight levels add up to
                // four budgets. Growth below one budget therefore shows that memory was given back
                // in between.
                GC.KeepAlive(AllocateSmallArrays(CollectionPacing.PlayBudgetBytes / 2));
                CollectionPacing.AtLoadingScreen();
            }
            long grown = Environment.WorkingSet - before;
            Assert.True(grown < CollectionPacing.PlayBudgetBytes,
                $"the process grew by {grown >> 20} MB over {Levels} levels that allocated {Levels * CollectionPacing.PlayBudgetBytes / 2 >> 20} MB");
        }
        finally { CollectionPacing.Enabled = wasEnabled; }
    }

    // Every tenth array is kept, as play keeps its new tiles.
    static List<byte[]> AllocateSmallArrays(long bytes)
    {
        var kept = new List<byte[]>();
        for (long done = 0; done < bytes; done += 1024)
        {
            var array = new byte[1000];
            // Keeps the first array at 1024 bytes done and the second at 11264, so about a tenth
            // survives and the rest is garbage at once.
            if (kept.Count * 10L * 1024 < done) kept.Add(array);
        }
        return kept;
    }
}
