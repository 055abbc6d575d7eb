using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Bench;

/// <summary>
/// CPU time and allocation per frame of both GUIs without a window: a lobby-like window with a layout scroll view of
/// 60 rows, and a canvas list of 120 rows (image, outlined text, button) in a vertical group with a fitter.
/// Arguments: frames (600), then imgui, canvas or both.
/// </summary>
public sealed class GuiBench : IBenchmark
{
    public string Name => "gui";

    private sealed class Browser : Behaviour
    {
        private Vector2 _scroll;
        public override void OnGUI()
        {
            GUI.Window(0, new Rect(50, 40, 900, 480), _ =>
            {
                GUILayout.Space(40);
                _scroll = GUILayout.BeginScrollView(_scroll, true, true, GUILayout.Height(380));
                for (var i = 0; i < 60; i++)
                {
                    GUILayout.BeginHorizontal(GUI.skin.box);
                    GUILayout.Label("Room " + i, GUILayout.Width(300));
                    GUILayout.Label("<color=#FF9100>TDM</color>", GUILayout.Width(100));
                    GUILayout.FlexibleSpace();
                    GUILayout.Label("3/10", GUILayout.Width(60));
                    GUILayout.Button("Join", GUILayout.Width(90));
                    GUILayout.EndHorizontal();
                }
                GUILayout.EndScrollView();
            }, "");
        }
    }

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        var part = args.Length > 1 ? args[1] : "both";
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            Draw2DProvider.Of(d).Draw = new RecordingDraw2D { Recording = false };
            if (part != "canvas") new SceneObject("gui").AddComponent<Browser>();
            if (part == "imgui") return;
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
            var list = new SceneObject("list", canvas, typeof(RectTransform), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
            list.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 120; i++)
            {
                var row = new SceneObject("row" + i, list.transform, typeof(RectTransform), typeof(Image), typeof(Button));
                var text = new SceneObject("t", row.transform, typeof(RectTransform), typeof(Text), typeof(Outline));
                text.GetComponent<Text>()!.text = "Row " + i;
            }
        });
        d.Input.mousePosition = new Vector3(500, 281, 0);
        host.RunFrames(30);

        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        sampler?.Start();
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            d.Input.BeginFrame();
            sw.Restart();
            host.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames / 1024.0;
        sampler?.Stop();
        sampler?.Print(30, Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gui ({part}): {frames} frames, median {Stats.Percentile(times, 50):F2} ms, p95 {Stats.Percentile(times, 95):F2} ms, {perFrame:F0} KiB allocated per frame"));
    }
}
