using System;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using TRCore.Utils;
using JsonNode = System.Text.Json.Nodes.JsonNode;
using JsonSerializer = TRCore.Utils.JsonSerializer;

namespace Swivel.Benchmarks;

/// <summary>
/// The framework's JSON reader and writer beside System.Text.Json's node tree on the same text:
/// a save-data bucket table of about 4 KB and a mixed document of about 200 KB.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBenchmarks
{
    public enum Document { Bucket4KB, Document200KB }

    [Params(Document.Bucket4KB, Document.Document200KB)]
    public Document Input { get; set; }

    private string m_text = "";
    private JsonValue m_tree;
    private JsonNode m_node = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_tree = Input == Document.Bucket4KB ? BucketTable(4 * 1024) : MixedDocument(200 * 1024);
        m_text = JsonSerializer.JsonEncode(m_tree)!;
        m_node = JsonNode.Parse(m_text)!;
        Walk(m_node);   // materialise the whole node tree, so encoding does not measure lazy parsing
        Console.WriteLine($"// {Input}: {m_text.Length} characters");
    }

    // JsonNode.Parse keeps the parsed document and makes each node only when it is first reached,
    // so the plain parse does less work than a reader that builds the whole tree. The "Decode"
    // group compares with that plain parse; "Decode+walk" parses and then reaches every node on
    // both sides, so each tree has been made in full.

    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public JsonNode? Decode_JsonNode() => JsonNode.Parse(m_text);

    [Benchmark, BenchmarkCategory("Decode")]
    public JsonValue Decode_framework() => JsonSerializer.JsonDecode(m_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Decode+walk")]
    public int Decode_JsonNode_walked() => Walk(JsonNode.Parse(m_text));

    [Benchmark, BenchmarkCategory("Decode+walk")]
    public int Decode_framework_walked() => Walk(JsonSerializer.JsonDecode(m_text));

    [Benchmark(Baseline = true), BenchmarkCategory("Encode")]
    public string Encode_JsonNode() => m_node.ToJsonString();

    [Benchmark, BenchmarkCategory("Encode")]
    public string? Encode_framework() => JsonSerializer.JsonEncode(m_tree);

    private static int Walk(JsonValue value)
    {
        switch (value.Kind)
        {
            case JsonKind.TABLE:
                int n = 1;
                foreach (var pair in value.AsTable)
                    n += Walk(pair.Value);
                return n;
            case JsonKind.ARRAY:
                int m = 1;
                foreach (var item in value.AsArray)
                    m += Walk(item);
                return m;
            default:
                return 1;
        }
    }

    private static int Walk(JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject obj:
                int n = 1;
                foreach (var pair in obj)
                    n += Walk(pair.Value);
                return n;
            case System.Text.Json.Nodes.JsonArray arr:
                int m = 1;
                foreach (var item in arr)
                    m += Walk(item);
                return m;
            default:
                return 1;
        }
    }

    /// <summary>A flat table like a bucket's: counters, flags, floats, time stamps and version texts.</summary>
    internal static JsonTable BucketTable(int targetChars)
    {
        var random = new Random(7);
        var table = new JsonTable();
        int i = 0;
        while (JsonSerializer.JsonEncode(table)!.Length < targetChars)
        {
            switch (i % 5)
            {
                case 0: table[$"stats_counter_{i}"] = random.Next(0, 100_000); break;
                case 1: table[$"flag_enabled_{i}"] = random.Next(0, 2); break;
                case 2: table[$"volume_{i}"] = (float)random.NextDouble(); break;
                case 3: table[$"time_stamp_{i}"] = (1_700_000_000_000L + random.Next()).ToString(CultureInfo.InvariantCulture); break;
                default: table[$"install_version_{i}"] = $"0.{random.Next(0, 10)}.{random.Next(0, 100)}.0"; break;
            }
            i++;
        }
        return table;
    }

    /// <summary>Records with nested arrays and tables, numbers of every kind and texts with escapes and non-ASCII.</summary>
    internal static JsonArray MixedDocument(int targetChars)
    {
        var random = new Random(11);
        var array = new JsonArray();
        var words = new[] { "chair", "office", "Zoë", "window \"pane\"", "paper\\stack", "line\nbreak", "café", "extinguisher" };
        int length = 2;
        while (length < targetChars)
        {
            var record = new JsonTable
            {
                ["id"] = random.Next(),
                ["big"] = 3_000_000_000L + random.Next(),
                ["score"] = (float)(random.NextDouble() * 1000),
                ["name"] = words[random.Next(words.Length)] + " " + words[random.Next(words.Length)],
                ["active"] = random.Next(2) == 0,
                ["nothing"] = JsonValue.Null,
                ["position"] = new JsonArray { (float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble() },
                ["tags"] = new JsonArray { "a", "bb", "ccc" },
                ["child"] = new JsonTable { ["depth"] = 2, ["label"] = "nested" },
            };
            array.Add(record);
            length += JsonSerializer.JsonEncode(record)!.Length + 2;
        }
        return array;
    }
}
