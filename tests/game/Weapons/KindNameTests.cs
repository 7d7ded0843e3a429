/*
 * Compares the weapon names in the JSON content with the Weapon enum in both directions. Names()
 * collects the texts first, and a text that is no enum name fails the test along with its file.
 * Then the templates are registered from the test content and each kind is looked up by name.
 */
using System.Text.Json;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

/// <summary>A weapon kind's name is written once in code, in the enum; the content files name kinds as text and must
/// match it.</summary>
public sealed class KindNameTests
{
    static readonly string[] Kinds = Enum.GetNames<Weapon>().Where(kind => kind != nameof(Weapon.None)).ToArray();

    [Fact]
    public void Every_weapon_the_content_names_is_a_kind_and_every_kind_has_a_template()
    {
        var named = Names("weapons/weapons.json", "weapons", "name")
            .Concat(Names("levels/levels.json", "levels", "slots", "weapon"))
            .Concat(Names("powerups/powerups.json", "powerUps", "propsName").Where(n => n.Name != PowerUp.SPAWN_RATE))
            .ToList();
        // An empty list would pass the next check without testing anything.
        Assert.NotEmpty(named);
        Assert.Empty(named.Where(n => !Kinds.Contains(n.Name)).Select(n => $"{n.File}: \"{n.Name}\""));

        new Runtime(headless: true);
        Resources.ContentRoot = TestContent.Root;
        WeaponTemplates.Register();
        Assert.DoesNotContain(Kinds, kind => WeaponTemplates.Named(kind) == null);
    }

    /// <summary>The text at `path` (arrays are walked through) in a content file.</summary>
    static IEnumerable<(string File, string Name)> Names(string file, params string[] path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.Root, file)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        IEnumerable<JsonElement> at = [document.RootElement];
        // For levels, slots, weapon this goes from the root to each level, then each slot, then
        // its weapon text; a missing key throws.
        foreach (var key in path) at = at.SelectMany(Items).Select(e => e.GetProperty(key)).ToList();
        // Copied to a list because the document is disposed on return.
        return at.SelectMany(Items).Select(e => (file, e.GetString()!)).ToList();
    }

    static IEnumerable<JsonElement> Items(JsonElement e) => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().ToList() : [e];
}
