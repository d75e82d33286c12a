using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests;

/// <summary>A fresh engine runtime over a temporary Content folder; preferences in memory unless asked to persist.</summary>
public sealed class TestWorld : RuntimeFixture
{
    public TestWorld(IReadOnlyDictionary<string, string>? contentFiles = null, bool persistentData = false, int seed = 1)
        : base("swivel-test-", contentRoot: null, dataDirectory: null)
    {
        if (contentFiles is not null)
            foreach (var (path, text) in contentFiles)
                WriteContent(path, text);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentRoot,
            DataDirectory = persistentData ? DataDirectory : null,
            Input = Input,
            Seed = seed,
            ContentAssemblies = [typeof(TestWorld).Assembly],
        });
    }
}
