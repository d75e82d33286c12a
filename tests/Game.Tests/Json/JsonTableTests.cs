using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.Json;

/// <summary>
/// The JSON object table as its callers use it: ordinal names, one value per name, entries in the
/// order names were first added, removal and replacement during enumeration, and the same answers
/// however the names fall into buckets.
/// </summary>
public class JsonTableTests
{
    // One step of a script: set (name, value), remove (name, no value), or add (name, value, throws
    // when present).
    private enum Step { Set, Remove, Add }

    /// <summary>The expected table: a list of pairs in first-added order.</summary>
    private static void Apply(List<KeyValuePair<string, int>> model, JsonTable table, Step step, string name, int value)
    {
        int at = model.FindIndex(pair => pair.Key == name);
        switch (step)
        {
            case Step.Set:
                if (at >= 0)
                    model[at] = new(name, value);
                else
                    model.Add(new(name, value));
                table[name] = value;
                break;
            case Step.Remove:
                Assert.Equal(at >= 0, table.Remove(name));
                if (at >= 0)
                    model.RemoveAt(at);
                break;
            case Step.Add:
                if (at >= 0)
                {
                    Assert.Throws<ArgumentException>(() => table.Add(name, value));
                }
                else
                {
                    table.Add(name, value);
                    model.Add(new(name, value));
                }
                break;
        }
    }

    private static void AssertHolds(List<KeyValuePair<string, int>> model, JsonTable table, IEnumerable<string> absent)
    {
        Assert.Equal(model.Count, table.Count);
        Assert.Equal(model.Select(pair => pair.Key), table.Keys);
        Assert.Equal(model.Select(pair => pair.Value), table.Values.Select(value => value.AsInt));
        Assert.Equal(model.Select(pair => pair.Key), table.Select(pair => pair.Key));
        // The writer walks the entries itself: in the same order, past the places of removed names.
        Assert.Equal("{" + string.Join(", ", model.Select(pair => $"\"{pair.Key}\":{pair.Value}")) + "}", JsonSerializer.JsonEncode(table));
        foreach (var (name, value) in model)
        {
            Assert.True(table.TryGetValue(name, out var held), name);
            Assert.Equal(value, held.AsInt);
            Assert.Equal(value, table[name].AsInt);
        }
        foreach (var name in absent.Where(name => model.All(pair => pair.Key != name)))
        {
            Assert.False(table.ContainsKey(name), name);
            Assert.False(table.TryGetValue(name, out _), name);
        }
    }

    // Scripts: "+a" sets a (to the step's number), "-a" removes a, "!a" adds a.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +a", "a b")]                    // a replaced value keeps its place
    [InlineData("+a +b +c -b +d", "a c d")]
    [InlineData("+a +b -a +a", "b a")]                 // a removed name added again goes last
    [InlineData("+a -a -a +b", "b")]                   // removing a missing name changes nothing
    [InlineData("+a +b -a -b +c +a", "c a")]           // emptied by removals, then filled again
    [InlineData("+a +b +c +d -a -b -c +e +f", "d e f")] // holes closed up before the table would grow
    [InlineData("!a !a +b", "a b")]                    // adding a present name throws and keeps the first value
    [InlineData("+A +a", "A a")]                       // names are compared ordinally
    [InlineData("+ +a -", "a")]                        // the empty name is a name
    public void Scripted_steps_leave_names_in_first_added_order(string script, string expectedOrder)
    {
        var model = new List<KeyValuePair<string, int>>();
        var table = new JsonTable();
        int number = 0;
        foreach (var step in script.Split(' '))
            Apply(model, table, step[0] switch { '+' => Step.Set, '-' => Step.Remove, _ => Step.Add }, step[1..], ++number);

        AssertHolds(model, table, script.Split(' ').Select(step => step[1..]).Append("missing"));
        Assert.Equal(expectedOrder.Split(' ', StringSplitOptions.RemoveEmptyEntries), table.Keys.Where(name => name.Length > 0));
    }

    private static readonly Gen<(Step, string, int)> Steps =
        from step in Gen.Frequency((5, Gen.Constant(Step.Set)), (3, Gen.Constant(Step.Remove)), (1, Gen.Constant(Step.Add)))
        from name in Gen.Choose(0, 23).Select(i => "k" + i)
        from value in Gen.Choose(0, 1000)
        select (step, name, value);

    [Property(MaxTest = 300)]
    public Property Any_run_of_sets_removals_and_adds_matches_a_list_in_first_added_order() =>
        Prop.ForAll(Arb.From(Gen.ListOf(Steps)), steps =>
        {
            // From empty and from a reserved size, so growth, closing up holes and the change from
            // searching along the entries to buckets are all crossed.
            foreach (var table in new[] { new JsonTable(), new JsonTable(JsonTable.LINEAR_LIMIT - 2) })
            {
                var model = new List<KeyValuePair<string, int>>();
                foreach (var (step, name, value) in steps)
                    Apply(model, table, step, name, value);
                AssertHolds(model, table, Enumerable.Range(0, 25).Select(i => "k" + i));
            }
        });

    [Fact]
    public void Missing_and_empty_names_fail_as_a_dictionary_does()
    {
        var table = new JsonTable { ["a"] = 1 };

        var missing = Assert.Throws<KeyNotFoundException>(() => table["b"]);
        Assert.Contains("'b'", missing.Message);
        Assert.Throws<ArgumentNullException>(() => table[null!] = 1);
        Assert.Throws<ArgumentNullException>(() => table.ContainsKey(null!));
        Assert.False(table.TryAdd("a", 2));
        Assert.Equal(1, table["a"].AsInt);
    }

    [Fact]
    public void Enumeration_allows_removing_and_replacing_but_not_adding()
    {
        var table = new JsonTable();
        for (int i = 0; i < 20; i++)
            table["k" + i] = i;

        foreach (var (name, value) in table)
        {
            if (value.AsInt % 2 == 0)
                table.Remove(name);
            else
                table[name] = value.AsInt * 10;
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "k" + (2 * i + 1)), table.Keys);
        Assert.All(table, pair => Assert.Equal(int.Parse(pair.Key[1..]) * 10, pair.Value.AsInt));

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (name, _) in table)
                table[name + "x"] = 0;
        });
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in table)
                table.Clear();
        });
    }

    [Fact]
    public void Names_that_all_fall_in_one_bucket_still_find_their_values_in_order()
    {
        // Names whose hashes share their low bits land in one chain at every size the table
        // grows through; past a long chain the table changes how it hashes.
        var names = Enumerable.Range(0, 1_000_000).Select(i => "n" + i)
            .Where(name => (JsonTable.HashOf(name) & 0x3FF) == 0x155).Take(300).ToList();
        Assert.Equal(300, names.Count);

        var table = new JsonTable();
        foreach (var name in names)
            table[name] = name.Length;
        Assert.Equal(names, table.Keys);
        Assert.All(names, name => Assert.Equal(name.Length, table[name].AsInt));
        Assert.False(table.ContainsKey("n-1"));
        Assert.True(table.Remove(names[150]));
        Assert.Equal(names.Where((_, i) => i != 150), table.Keys);

        // The same names read from text, where the reader hands the table their hashes.
        var text = "{" + string.Join(",", names.Select(name => $"\"{name}\":{name.Length}")) + "}";
        var read = JsonSerializer.JsonDecode(text).AsTable;
        Assert.Equal(names, read.Keys);
        Assert.All(names, name => Assert.Equal(name.Length, read[name].AsInt));
    }

    [Theory]
    [InlineData("{\"a\":1, \"b\":2, \"a\":3}", "a=3 b=2")]
    [InlineData("{\"b\":1, \"a\":2, \"b\":3, \"c\":4, \"b\":5}", "b=5 a=2 c=4")]
    public void A_repeated_name_in_text_replaces_the_value_in_its_first_place(string text, string expected)
    {
        // Small objects are searched along their entries, large ones through buckets: both.
        foreach (var padding in new[] { 0, 20 })
        {
            var padded = text.Insert(1, string.Concat(Enumerable.Range(0, padding).Select(i => $"\"p{i}\":0,")));
            var table = JsonSerializer.JsonDecode(padded).AsTable;
            Assert.Equal(expected, string.Join(" ", table.Where(pair => pair.Key[0] != 'p').Select(pair => $"{pair.Key}={pair.Value.AsInt}")));
            Assert.Equal(padding + expected.Split(' ').Length, table.Count);
        }
    }
}
