using Swivel.Engine.Devices;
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
        Device.DataDirectory = persistentData ? DataDirectory : "";
        Runtime = new Runtime(new RuntimeOptions
        {
            Device = Device,
            ContentRoot = ContentRoot,
            DataDirectory = persistentData ? DataDirectory : null,
            Input = Input,
            Seed = seed,
            ContentAssemblies = [typeof(TestWorld).Assembly],
        });
    }

    /// <summary>The runtime's device: screen size, safe area and the rest are set by the test.</summary>
    public FakeDevice Device { get; } = new();
}
