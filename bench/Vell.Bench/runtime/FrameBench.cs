/*
 * Times engine.Step on a scene full of workers, each of which adds to a field in Update and in a
 * coroutine. Setup launches the scene and runs it for two simulated seconds, so the measured
 * frames do not include start-up.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Vell.Platform;

namespace Vell.Bench.Runtime;

/// <summary>One engine frame over many objects, each with an Update and a running sequence.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    [Params(1000)]
    public int Objects;

    Engine engine = null!;
    string dataPath = "";

    sealed class Worker : MonoBehaviour
    {
        /// <summary>
        /// One wait object shared by the workers, so the loop does not allocate one per round.
        /// </summary>
        static readonly WaitForSeconds second = new(1f);
        public float walked;

        protected override void Update() => walked += Time.deltaTime;

        protected override void Start() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                // Thirty one-frame yields take about half a second at 60 Hz, followed by a second
                // of waiting, so frames with and without coroutine work both occur.
                for (int i = 0; i < 30; i++)
                {
                    walked += 0.5f;
                    yield return null;
                }
                yield return second;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "vell-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { DataPath = dataPath });
        engine.RegisterScene(0, "Bench", _ =>
        {
            for (int i = 0; i < Objects; i++) new GameObject("Worker" + i).AddComponent<Worker>();
        });
        engine.Launch(0);
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is shut down first, so that it is done with the folder before the folder is
        // deleted.
        engine.Shutdown();
        Directory.Delete(dataPath, recursive: true);
    }
}
