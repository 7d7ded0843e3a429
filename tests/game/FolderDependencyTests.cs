/*
 * Guards the direction of dependencies between the game's folders by reading the C# sources as
 * text, without compiling them. FolderGraph.Read reduces each file to bare code through CodeOnly,
 * notes which folder declares each type, and only then records which folders name those types. The
 * first test asks the finished graph for folder pairs that use each other and fails on those
 * missing from the allowed list; the other two tests check the reader on small samples. CodeOnly
 * rests on ReadCode and ReadString, which call each other for nested interpolation and share one
 * position by reference.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gearfall.Game.Tests.Session;
using Xunit.Abstractions;

namespace Gearfall.Game.Tests;

// The game's folders keep their dependencies one way: basics below the rules, the scene above them. The rules' own
// folders lean on each other only in the pairs below, which their classes need (mostly through GameManager.Instance).
public sealed class FolderDependencyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each pair must stand with the ordinally smaller name first, since MutualPairs yields them
    /// that way: ("weapons", "session") would never match. A listed pair that is no longer mutual
    /// does not fail the test.
    /// </summary>
    static readonly HashSet<(string, string)> MutualByDesign =
    [
        ("field", "session"), ("rewards", "session"), ("screens", "session"), ("session", "weapons"),
        ("field", "weapons"), ("rewards", "weapons"), ("screens", "weapons"), ("rewards", "screens"),
    ];

    [Fact]
    public void No_two_folders_depend_on_each_other_beyond_the_pairs_by_design()
    {
        var graph = FolderGraph.Read(Path.Combine(TestContent.Root, "..", "game"));
        // Written before the assertion, so the whole table is in the test output when the check
        // fails.
        output.WriteLine(graph.Table());

        // Example may be asked in both directions here because a mutual pair has an entry for each
        // of them.
        var unexpected = graph.MutualPairs().Where(pair => !MutualByDesign.Contains(pair))
            .Select(pair => $"{pair.Item1} <-> {pair.Item2}: {graph.Example(pair.Item1, pair.Item2)}; "
                + graph.Example(pair.Item2, pair.Item1)).ToList();
        Assert.True(unexpected.Count == 0, "Folders depending on each other both ways:\n" + string.Join("\n", unexpected));
    }

    [Fact]
    public void The_reader_sees_types_only_in_code()
    {
        // Shape and Gear stand only where they are text: comments, an escaped quote, a doubled
        // quote, doubled braces. The quote in the char literal would open a false string if
        // misread. Coin sits in a hole and Sum after an empty string, so both must survive.
        const string source = """
            // uses Shape
            class Tile { string name = "Shape \" Gear"; char quote = '"'; string path = @"Gear "" Shape";
              /* Gear */ string hole = $"{new Coin()} Gear {{Shape}}"; string raw = "" + Sum; }
            """;
        var code = FolderGraph.CodeOnly(source);
        Assert.DoesNotContain("Shape", code);
        Assert.DoesNotContain("Gear", code);
        Assert.Contains("Coin", code);
        Assert.Contains("Sum", code);
    }

    [Fact]
    public void A_folder_uses_another_where_its_code_names_a_type_declared_there()
    {
        var root = Directory.CreateTempSubdirectory("gearfall-folders-").FullName;
        try
        {
            // Nothing here counts as a use of rewards: Card follows the word Color and so is a
            // field's name, and Coin occurs only in a string and a comment.
            Write(root, "field/Tile.cs", "class Tile { Color Card = Color.White; string note = \"Coin\"; } // Coin");
            Write(root, "rewards/Card.cs", "sealed class Card { Tile? tile; }");
            Write(root, "rewards/Coin.cs", "record struct Coin(int Value);");
            // Were obj folders read, this Card field would make field use rewards and break the
            // Assert.False below.
            Write(root, "field/obj/Copy.cs", "class Stray { Card card; }");
            var graph = FolderGraph.Read(root);
            Assert.True(graph.Uses("rewards", "field"));
            Assert.False(graph.Uses("field", "rewards"));
            Assert.Equal("rewards/Card.cs uses Tile", graph.Example("rewards", "field"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

// Which folder of game/ declares each type, and which folders use it: the first folder under game/ counts (a weapon
// kind's folder is part of weapons/), files directly in game/ count as "game".
sealed class FolderGraph
{
    static readonly Regex Declaration = new(@"\b(?:class|struct|record|enum|interface)\s+(?:struct\s+|class\s+)?([A-Z]\w*)");
    /// <summary>
    /// The return type is matched lazily, so the captured name is the one right before "(" or
    /// "&lt;": "delegate void Changed(int x)" gives Changed. An anonymous "delegate (int x)" does
    /// not match, as "(" cannot start the return type.
    /// </summary>
    static readonly Regex Delegate = new(@"\bdelegate\s+[\w<>\[\],.? ]+?\s+([A-Z]\w*)\s*[<(]");
    /// <summary>
    /// A name after a dot is left out: "Color.White" yields Color alone, so members are not
    /// mistaken for types.
    /// </summary>
    static readonly Regex Identifier = new(@"(?<![\w.])[A-Z]\w*");
    // A name right after a type's name is being declared ("Color Card = ..."), not used; after a keyword it is used.
    static readonly Regex WordBefore = new(@"(\w+)\s+$");
    /// <summary>
    /// A word before a type name that is not in this set is taken for the type of a declaration,
    /// and the name after it is then not counted as a use.
    /// </summary>
    static readonly HashSet<string> Keywords =
    [
        "abstract", "as", "await", "base", "case", "class", "const", "default", "delegate", "do", "else", "enum", "event",
        "explicit", "extern", "fixed", "foreach", "for", "if", "implicit", "in", "interface", "internal", "is", "new",
        "operator", "out", "override", "params", "private", "protected", "public", "readonly", "record", "ref", "required",
        "return", "sealed", "stackalloc", "static", "struct", "switch", "throw", "typeof", "unsafe", "using", "virtual",
        "void", "volatile", "when", "where", "while", "yield", "partial", "and", "or", "not", "with", "file", "init",
    ];

    /// <summary>
    /// Ordinal order here agrees with the comparison in MutualPairs and fixes the order of the
    /// table's rows and columns.
    /// </summary>
    readonly SortedSet<string> folders = new(StringComparer.Ordinal);
    // (from, to) -> the types of "to" that "from" uses, each with one file that uses it.
    readonly Dictionary<(string, string), SortedDictionary<string, string>> uses = [];

    public static FolderGraph Read(string gameDir)
    {
        // The filter looks at the path relative to gameDir, so a bin folder above it excludes
        // nothing. The list is materialised because both passes below walk it.
        var files = Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(path => !Regex.IsMatch(Path.GetRelativePath(gameDir, path), @"(^|[\\/])(bin|obj)[\\/]"))
            .Select(path => (Folder: FolderOf(gameDir, path), Name: Path.GetRelativePath(gameDir, path).Replace('\\', '/'), Code: CodeOnly(File.ReadAllText(path))))
            .ToList();

        // A partial type belongs to the folder of the file named after it.
        var home = new Dictionary<string, string>(StringComparer.Ordinal);
        // False sorts before true, so files without a dot in their name come first, and TryAdd
        // keeps the first home found: Level.cs wins over Level.Waves.cs.
        foreach (var file in files.OrderBy(f => Path.GetFileNameWithoutExtension(f.Name).Contains('.')))
            foreach (Match m in Declaration.Matches(file.Code).Concat(Delegate.Matches(file.Code)))
                home.TryAdd(m.Groups[1].Value, file.Folder);

        var graph = new FolderGraph();
        foreach (var file in files)
        {
            graph.folders.Add(file.Folder);
            foreach (Match m in Identifier.Matches(file.Code))
            {
                // Skips names that no file here declares, uses within the same folder, and names
                // being declared at this spot.
                if (!home.TryGetValue(m.Value, out var to) || to == file.Folder || Declared(file.Code, m.Index)) continue;
                if (!graph.uses.TryGetValue((file.Folder, to), out var types)) graph.uses[(file.Folder, to)] = types = new(StringComparer.Ordinal);
                types.TryAdd(m.Value, file.Name);
            }
        }
        return graph;
    }

    /// <summary>
    /// Looks back at most 64 characters. In "Color Card" the word before is Color, no keyword, so
    /// Card is declared; in "new Card" it is a keyword, and in "(Card" there is no word followed by
    /// space, so both are uses.
    /// </summary>
    static bool Declared(string code, int at)
    {
        var before = WordBefore.Match(code[Math.Max(0, at - 64)..at]);
        return before.Success && !Keywords.Contains(before.Groups[1].Value);
    }

    static string FolderOf(string gameDir, string path)
    {
        var parts = Path.GetRelativePath(gameDir, path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Length > 1 ? parts[0] : "game";
    }

    public bool Uses(string from, string to) => uses.ContainsKey((from, to));

    /// <summary>
    /// The ordinal "less than" yields each pair once and never pairs a folder with itself.
    /// </summary>
    public IEnumerable<(string, string)> MutualPairs() =>
        from a in folders
        from b in folders
        where string.CompareOrdinal(a, b) < 0 && Uses(a, b) && Uses(b, a)
        select (a, b);

    public string Example(string from, string to)
    {
        // Throws when "from" does not use "to", so check Uses first. The types are sorted, so the
        // ordinally first one is named.
        var (type, file) = uses[(from, to)].First();
        return $"{file} uses {type}";
    }

    // Rows use columns: the number of the column folder's types that the row folder names; "*" marks both ways.
    public string Table()
    {
        // Needs at least one folder, as Max throws on an empty set. The minimum of 8 leaves a
        // space after the seven characters of "uses ->".
        var width = Math.Max(8, folders.Max(f => f.Length) + 1);
        var text = new StringBuilder("uses ->".PadRight(width));
        foreach (var to in folders) text.Append(to.PadLeft(width));
        text.AppendLine();
        foreach (var from in folders)
        {
            text.Append(from.PadRight(width));
            foreach (var to in folders)
            {
                // The last character of a cell is "*" or a space, so the digits line up: "12*"
                // above "3 ".
                var cell = uses.TryGetValue((from, to), out var types) ? types.Count + (uses.ContainsKey((to, from)) ? "*" : " ") : "- ";
                text.Append(cell.PadLeft(width));
            }
            text.AppendLine();
        }
        var mutual = MutualPairs().ToList();
        text.Append($"{mutual.Count} of {folders.Count * (folders.Count - 1) / 2} pairs both ways");
        return text.ToString();
    }

    // The source with comments removed and the text of literals blanked, keeping the code inside interpolation holes.
    public static string CodeOnly(string source)
    {
        var code = new StringBuilder(source.Length);
        var i = 0;
        ReadCode(source, ref i, code, closeAtBrace: false);
        return code.ToString();
    }

    /// <summary>
    /// With closeAtBrace it stops on the brace that ends the hole and leaves i there for the caller
    /// to step over; without it, it reads to the end.
    /// </summary>
    static void ReadCode(string s, ref int i, StringBuilder code, bool closeAtBrace)
    {
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '/' && At(s, i + 1, '/')) { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (c == '/' && At(s, i + 1, '*'))
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                // The space keeps the words on both sides of a comment from joining into one.
                code.Append(' ');
                continue;
            }
            if (c == '\'') { SkipChar(s, ref i); code.Append("' '"); continue; }
            if (c is '"' or '$' or '@' && OpeningAt(s, i) is { } start) { ReadString(s, ref i, start, code); continue; }
            if (closeAtBrace && c == '{') depth++;
            // Depth is compared before it drops: in "{new X { A = 1 }}" the first closing brace
            // finds 1 and goes on, the second finds 0 and ends the hole.
            if (closeAtBrace && c == '}' && depth-- == 0) return;
            code.Append(c);
            i++;
        }
    }

    record Opening(int Dollars, bool Verbatim, int Quotes, int Length);

    static Opening? OpeningAt(string s, int i)
    {
        var j = i;
        var dollars = 0;
        var verbatim = false;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') dollars++; else verbatim = true;
            j++;
        }
        if (!At(s, j, '"')) return null;
        var quotes = 0;
        while (At(s, j + quotes, '"')) quotes++;
        // "" is an empty string, """ and more open a raw string.
        if (quotes == 2) quotes = 1;
        // For "" only the first quote counts as the opening; ReadString then meets the second one
        // as the closing quote.
        return new Opening(dollars, verbatim, quotes, j - i + quotes);
    }

    static void ReadString(string s, ref int i, Opening start, StringBuilder code)
    {
        i += start.Length;
        code.Append("\"");
        var raw = start.Quotes >= 3;
        while (i < s.Length)
        {
            var c = s[i];
            if (!raw && !start.Verbatim && c == '\\') { i += 2; continue; }
            if (c == '"')
            {
                if (!raw && start.Verbatim && At(s, i + 1, '"')) { i += 2; continue; }
                var run = 0;
                while (At(s, i + run, '"')) run++;
                // A run of quotes shorter than the opening is text of a raw string; an ordinary
                // string closes at one quote.
                if (run >= start.Quotes) { i += start.Quotes; break; }
                i += run;
                continue;
            }
            if (start.Dollars > 0 && c == '{')
            {
                var braces = 0;
                while (At(s, i + braces, '{')) braces++;
                // Raw strings open a hole with as many braces as dollars; others with one, and "{{" is a brace.
                var opens = raw ? start.Dollars : 1;
                if (!raw && braces >= 2) { i += 2; continue; }
                if (braces >= opens)
                {
                    i += braces;
                    code.Append(' ');
                    ReadCode(s, ref i, code, closeAtBrace: true);
                    // Steps over the one brace ReadCode stopped at. Further closing braces of a
                    // raw string's hole are dropped as text by the loop.
                    i++;
                    code.Append(' ');
                    continue;
                }
            }
            i++;
        }
        code.Append("\"");
    }

    static void SkipChar(string s, ref int i)
    {
        // Stopping at a line end limits a lone apostrophe to its own line. The position may end
        // past the text, which the callers' bounds checks allow.
        i++;
        while (i < s.Length && s[i] != '\'' && s[i] != '\n') i += s[i] == '\\' ? 2 : 1;
        i++;
    }

    static bool At(string s, int i, char c) => i < s.Length && s[i] == c;
}
