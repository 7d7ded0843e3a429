/*
 * Checks GapList against a plain List given the same operations: order, count, index lookup and
 * the result of Remove must agree. Removals may leave gaps that a later read closes, so the tests
 * vary whether reads come between removals, and also remove during a walk.
 */
namespace Gearfall.Platform.Tests.Core;

public class GapListTests
{
    /// <summary>
    /// Has no equality of its own, so entries match by reference; the shared instances below let a
    /// letter repeat as the same item.
    /// </summary>
    sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    static readonly Item A = new("a"), B = new("b"), C = new("c"), D = new("d");

    /// <summary>Letters added, then removed one after another with no read between; what is left, read once after.
    /// A plain list doing the same is the yardstick.</summary>
    [Theory]
    [InlineData("abcd", "a", "bcd")]
    [InlineData("abcd", "abcd", "")]
    [InlineData("abcd", "dcba", "")]
    [InlineData("abcd", "bd", "ac")]
    [InlineData("abca", "a", "bca")]    // the first of two entries goes
    [InlineData("abca", "aa", "bc")]
    [InlineData("abc", "dc", "ab")]     // one not there: nothing goes
    public void RemovalsKeepTheOrderOfWhatIsLeft(string added, string removed, string left)
    {
        var list = Of(added);
        var plain = added.Select(ByName).ToList();
        foreach (char name in removed) Assert.Equal(plain.Remove(ByName(name)), list.Remove(ByName(name)));
        Assert.Equal(left.Length, list.Count);
        Assert.Equal(left, Names(list));
        Assert.Equal(left, string.Concat(Enumerable.Range(0, list.Count).Select(i => list[i].ToString())));
        // Distinct is needed because IndexOf finds the first of equal entries.
        foreach (char name in left.Distinct()) Assert.Equal(left.IndexOf(name), list.IndexOf(ByName(name)));
    }

    [Fact]
    public void ReadsBetweenRemovalsAndAddsAfterThemSeeTheSameListAsAPlainOne()
    {
        var list = Of("abcd");
        var plain = new List<Item> { A, B, C, D };
        // The contents go from abcd to bcd, bdb, db, ba and ac; the third step takes the first of
        // two b entries.
        foreach (var (remove, add) in new[] { (A, (Item?)null), (C, B), (B, null), (D, A), (B, C) })
        {
            Assert.Equal(plain.Remove(remove), list.Remove(remove));
            Assert.Equal(plain.Count, list.Count);
            if (add != null) { plain.Add(add); list.Add(add); }
            Assert.Equal(string.Concat(plain), Names(list));
        }
    }

    [Fact]
    public void AWalkSkipsWhatIsRemovedDuringItAndFailsWhenTheListIsClosedUnderIt()
    {
        var list = Of("abcd");
        var seen = new List<Item>();
        foreach (var item in list)
        {
            seen.Add(item);
            // C is still ahead when A is visited, so the walk passes over its gap and sees a, b
            // and d.
            if (item == A) list.Remove(C);
        }
        Assert.Equal("abd", string.Concat(seen));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list)
            {
                list.Remove(item);
                // Removing alone leaves a gap the walk can cope with; this read by index closes it
                // and shifts the items, so the walk throws when it moves on.
                _ = list[0];
            }
        });
    }

    static GapList<Item> Of(string names)
    {
        var list = new GapList<Item>();
        foreach (char name in names) list.Add(ByName(name));
        return list;
    }

    static Item ByName(char name) => name switch { 'a' => A, 'b' => B, 'c' => C, _ => D };

    static string Names(GapList<Item> list) => string.Concat(list.Select(i => i.ToString()));
}
