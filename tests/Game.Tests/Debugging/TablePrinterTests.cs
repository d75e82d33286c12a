/*
 * Pins the exact text the logger makes of JSON tables, along with its tab and colour helpers.
 * ServerObjectAsString is checked by its return value. The printing methods return nothing, so
 * their output is read from the per-system memory list, which also keeps messages of systems that
 * are switched off. The constructor starts the logger over a live world before any of this.
 */
using Swivel.Engine.Services;
using TRCore.Debugging;
using TRCore.Utils;

namespace Swivel.Game.Tests.Debugging;

public sealed class TablePrinterTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public TablePrinterTests() => Debugger.Init(typeof(SharedSystems.Systems));

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Fills the table in argument order; the expected texts rely on the table printing its entries
    /// in that order.
    /// </summary>
    private static JsonTable Table(params (string Key, JsonValue Value)[] entries)
    {
        var table = new JsonTable();
        foreach (var (key, value) in entries)
            table[key] = value;
        return table;
    }

    /// <summary>
    /// Braces stand at the given level and keys one tab deeper, so level 2 puts braces at two tabs
    /// and keys at three. Inside a list, strings print without quotes, a table takes the list's own
    /// indent, and a null has a leading space and a comma even when it comes last.
    /// </summary>
    public static TheoryData<string, JsonTable, int, string> Readable => new()
    {
        { "one text", Table(("k", "v")), 0, "\n{\n\t\"k\" : \"v\"\n}" },
        { "indented", Table(("k", "v")), 2, "\n\t\t{\n\t\t\t\"k\" : \"v\"\n\t\t}" },
        { "empty", Table(), 0, "\n{\n}" },
        { "scalars", Table(("n", JsonValue.Null), ("i", 5), ("f", 1.5f), ("b", true), ("l", 7L)), 0,
            "\n{\n\t\"n\" : null,\n\t\"i\" : 5,\n\t\"f\" : 1.5,\n\t\"b\" : true,\n\t\"l\" : 7\n}" },
        { "nested table", Table(("t", Table(("x", "y"))), ("z", 0)), 0,
            "\n{\n\t\"t\" : \n\t{\n\t\t\"x\" : \"y\"\n\t},\n\t\"z\" : 0\n}" },
        { "list", Table(("l", new JsonArray { 1, "s", Table(("x", 2)), JsonValue.Null })), 0,
            "\n{\n\t\"l\": [\n\t\t1,\n\t\ts,\n\t{\n\t\t\"x\" : 2\n\t},\n\t\t null,\n\t]\n}" },
        { "fixed list in a nested table", Table(("t", Table(("a", new JsonValue[] { 1, 2 }))), ("e", new JsonArray())), 0,
            "\n{\n\t\"t\" : \n\t{\n\t\t\"a\": [\n\t\t\t1,\n\t\t\t2\n\t\t]\n\t},\n\t\"e\": [\n\t]\n}" },
    };

    /// <summary>
    /// The first argument is unused by the body and only names the row in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readable))]
    public void A_table_prints_one_entry_a_line_with_tabs_per_level(string _, JsonTable table, int level, string expected)
    {
        Assert.Equal(expected, Debugger.ServerObjectAsString(table, level));
    }

    /// <summary>
    /// Null input does not throw: the caller gets the text "null", and an ERROR reading "error"
    /// goes to the default system.
    /// </summary>
    [Fact]
    public void An_absent_table_logs_an_error_and_reads_null()
    {
        Assert.Equal("null", Debugger.ServerObjectAsString(null));
        Assert.Equal(["error"], Debugger.GetSystemLogs(-1));
        Assert.Contains((ConsoleLevel.Error, "DEFAULT :: error"), m_world.Runtime.Console.Recent);
    }

    [Fact]
    public void A_table_that_contains_itself_prints_without_overflowing_the_stack()
    {
        var table = Table(("k", "v"));
        // The printer has to stop by itself at some depth and mark the place with dots. Endless
        // recursion would end the whole test process, not just fail this test.
        table["self"] = table;

        var text = Debugger.ServerObjectAsString(table);

        Assert.StartsWith("\n{\n\t\"k\" : \"v\",\n\t\"self\" : \n\t{", text);
        Assert.Contains("...", text);
    }

    /// <summary>
    /// A negative level counts as zero.
    /// </summary>
    [Theory]
    [InlineData(3, "\t\t\t")]
    [InlineData(1, "\t")]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    public void Tabs_count_the_level(int level, string expected) => Assert.Equal(expected, Debugger.GetTabs(level));

    /// <summary>
    /// Numbers without a colour of their own, here 7 and -1, get the same text as colour 0.
    /// </summary>
    [Theory]
    [InlineData(0, "C0C0C0FF")]
    [InlineData(1, "FF0000FF")]
    [InlineData(2, "00FFFFFF")]
    [InlineData(3, "00FF00FF")]
    [InlineData(4, "FFFF00FF")]
    [InlineData(5, "000000FF")]
    [InlineData(7, "C0C0C0FF")]
    [InlineData(-1, "C0C0C0FF")]
    public void Colours_have_their_texts_and_unknown_ones_read_as_white(int colour, string expected) =>
        Assert.Equal(expected, Debugger.GetColour((Debugger.Colour)colour));

    [Fact]
    public void The_printers_log_a_message_to_their_system()
    {
        // This system is not switched on, so memory is where the lines can be seen. The last call
        // gives no caption and gets "object".
        const int SYSTEM = (int)SharedSystems.Systems.SERVER_OBJECT;
        Debugger.LogHashtableAsJson("sent", Table(("a", 1)), SYSTEM);
        Debugger.PrintHashTableAsServerObject(Table(("k", "v")), "reply", SYSTEM);
        Debugger.PrintDictionaryAsServerObject(new Dictionary<string, JsonValue> { ["k"] = "v" }, system: SYSTEM);

        Assert.Equal(
            ["sent :: {\"a\":1}", "reply:\n{\n\t\"k\" : \"v\"\n}", "object:\n{\n\t\"k\" : \"v\"\n}"],
            Debugger.GetSystemLogs(SYSTEM));
    }

    /// <summary>
    /// Unlike the other printers, this one checks the switch first, so system 7 has nothing even in
    /// memory. Each key is followed by a comma, the last one included.
    /// </summary>
    [Fact]
    public void Keys_print_only_for_a_switched_on_system()
    {
        var table = Table(("a", 1), ("b", 2));
        Debugger.PrintHashTableKeys(table, "off", 7);
        Debugger.SetLoggingEnabled(true, 8);
        Debugger.PrintHashTableKeys(table, "on", 8);

        Assert.Empty(Debugger.GetSystemLogs(7));
        Assert.Equal(["on:[a,b,]"], Debugger.GetSystemLogs(8));
    }
}
