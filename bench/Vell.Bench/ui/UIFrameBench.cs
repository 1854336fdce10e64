/*
 * Times the layout, tree walk and hit test of a user interface without drawing it. Setup builds a
 * scrolling list with a popup layer above it and steps the engine once. The benchmarks then work
 * on the static UI state that scene left behind, either with the layout marked stale before each
 * call or with the cached one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Bench.UI;

/// <summary>
/// What the window does with the widget trees every frame, without drawing: mark layouts stale, then walk
/// every visible node (rects recomputed, layout groups arranged), and hit-test a click.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBench
{
    /// <summary>
    /// Each row adds three objects, the row, its label and its button, so 300 rows make 900.
    /// </summary>
    [Params(300)]
    public int Rows;

    Engine engine = null!;
    string dataPath = "";

    /// <summary>
    /// A struct passed by reference to the walker, so the counts are there afterwards and the
    /// visitor needs no heap allocation of its own.
    /// </summary>
    struct Counter : IUIVisitor
    {
        public int nodes;
        public float area;

        public bool Visit(in UINode node)
        {
            nodes++;
            area += node.rect.width;
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "vell-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { DataPath = dataPath });
        engine.RegisterScene(0, "Bench", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var view = new GameObject("List", canvas.transform).AddComponent<RectTransform>().Stretch(40);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            var content = new GameObject("Content", view.transform).AddComponent<RectTransform>();
            // The height starts at 0 because the size fitter sets it from the rows: 300 rows of
            // 160 come to 48000, before any spacing or padding.
            content.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000, 0));
            content.gameObject.AddComponent<VerticalLayoutGroup>().childControlWidth = true;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            scroll.content = content;
            for (int i = 0; i < Rows; i++)
            {
                var row = new GameObject("Row" + i, content.transform).AddComponent<RectTransform>();
                row.sizeDelta = new Vector2(0, 160);
                row.gameObject.AddComponent<Image>();
                var label = new GameObject("Label", row.transform).AddComponent<RectTransform>().Stretch(10);
                label.gameObject.AddComponent<Text>().text = "Row " + i;
                var button = new GameObject("Buy", row.transform).AddComponent<RectTransform>();
                button.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 100));
                button.gameObject.AddComponent<Image>();
                button.gameObject.AddComponent<Button>();
            }
            var popups = new GameObject("Popups").AddComponent<Canvas>();
            // The higher sorting order puts this canvas above the list, and its stretched dimmer
            // covers the area, so hit tests meet overlapping layers.
            popups.sortingOrder = 5;
            var dimmer = new GameObject("Dimmer", popups.transform).AddComponent<RectTransform>().Stretch();
            dimmer.gameObject.AddComponent<Image>().color = Palette.dimmer;
        });
        engine.Launch(0);
        // One step before measuring, so that first-frame work stays out of the results.
        engine.Step(1f / 60f);
    }

    [Benchmark]
    public int LayoutAndWalk()
    {
        // Marks the layout stale on each call; otherwise repeated calls would measure the walk
        // over rects already computed.
        LayoutVersion.Invalidate();
        var counter = new Counter();
        UIWalker.Walk(ref counter);
        return counter.nodes;
    }

    [Benchmark]
    public GameObject? HitTest()
    {
        // Uses the same point as HitTestCached, so the difference between the two is the cost of
        // the stale layout.
        LayoutVersion.Invalidate();
        return EventSystem.Raycast(new Vector2(900, 700));
    }

    /// <summary>
    /// Nothing is invalidated here, so after the first call the hit test works on a layout that is
    /// already up to date.
    /// </summary>
    [Benchmark]
    public GameObject? HitTestCached() => EventSystem.Raycast(new Vector2(900, 700));

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();
        // A folder that cannot be deleted is left behind and does not fail the benchmark.
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
