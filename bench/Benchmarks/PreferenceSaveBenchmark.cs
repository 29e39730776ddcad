/*
 * Times saving a store of 100 mixed keys to a fresh folder under the temp path. Setup creates the
 * folder, opens the store on it and fills it once; the measured calls change no key, so they all
 * save the same contents. Cleanup removes the folder.
 */
using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Benchmarks;

/// <summary>Saving a preference store of 100 keys (the atomic temp-file write) to a temp folder.</summary>
[MemoryDiagnoser]
public class PreferenceSaveBenchmark
{
    private string folder = "";
    private PreferenceStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "house-escape-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = PreferenceStore.Open(folder, new Log(TimeProvider.System), TimeProvider.System);
        for (var i = 0; i < 100; i++)
        {
            // The remainder spreads the value types: 34 ints, 33 floats and 33 strings. For
            // example, i = 4 stores Float4 = 2.0.
            switch (i % 3)
            {
                case 0:
                    store.SetInt($"Int{i}", i);
                    break;
                case 1:
                    store.SetFloat($"Float{i}", i * 0.5f);
                    break;
                default:
                    store.SetString($"String{i}", $"value number {i}");
                    break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An IOException here only leaves temp files behind, so it does not fail the benchmark.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void Save() => store.Save();
}
