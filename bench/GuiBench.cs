/*
 * Builds one headless device holding the immediate-mode window, the canvas list or both, then
 * times its frames against a replay of the draw calls one such frame makes. Run steps 30 untimed
 * frames, records a single frame through the RecordingDraw2D installed as the device's drawer, and
 * turns recording off again. Each turn of the timed loop steps the host and then calls Replay on
 * that same drawer, so the two medians come from alternating samples under the same machine load.
 * The recording has to come before the loop, because its calls are captured once and reused for
 * the whole run.
 */
using System.Diagnostics;
using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Bench;

/// <summary>
/// CPU time and allocation per frame of both GUIs without a window: a lobby-like window with a layout scroll view of
/// 60 rows, and a canvas list of 120 rows (image, outlined text, button) in a vertical group with a fitter. The
/// reference is the same frame's draw calls issued straight to the drawer; the ratio of the two is printed last.
/// Arguments: frames (600), then imgui, canvas or both; --types lists the types the GUI frames allocated.
/// </summary>
public sealed class GuiBench : IBenchmark
{
    public string Name => "gui";

    private sealed class Browser : Behaviour
    {
        /// <summary>
        /// Carries the scroll position from one OnGUI call to the next: BeginScrollView takes the
        /// old value and returns the new one.
        /// </summary>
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
        // A first argument that is not a plain number falls back to 600, so "--types" alone still
        // runs the default frames.
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        var part = args.Length > 1 ? args[1] : "both";
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        d.Run(() =>
        {
            Draw2DProvider.Of(d).Draw = new RecordingDraw2D { Recording = false };
            // Only the exact words "canvas" and "imgui" leave a GUI out; anything else in second
            // place builds both.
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
        // The pointer is set once and stays put, so the recorded frame and the timed ones see the
        // same mouse position.
        d.Input.mousePosition = new Vector3(500, 281, 0);
        host.RunFrames(30);

        // The reference: the very draw calls one GUI frame makes, issued straight to the drawer.
        var recorder = (RecordingDraw2D)Draw2DProvider.Of(d).Draw;
        recorder.Recording = true;
        recorder.Clear();
        d.Input.BeginFrame();
        host.Step();
        var calls = recorder.Calls.ToArray();
        recorder.Recording = false;
        // Replay gets one font for all text, looked up inside d.Run because the skin is read in
        // the device's context.
        var font = d.Run(() => GUI.skin.font) ?? Font.CreateDefault();

        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        // Sized for the whole run up front, so that adding a sample does not grow the list and put
        // its array into the bytes counted below.
        var gui = new List<double>(frames);
        var bare = new List<double>(frames);
        var sw = new Stopwatch();
        long guiBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            d.Input.BeginFrame();
            sampler?.Start();
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            gui.Add(sw.Elapsed.TotalMilliseconds);
            // Read before the replay starts, so the bytes are those of the GUI step alone; the
            // sampler is stopped before the replay for the same reason.
            guiBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sampler?.Stop();
            sw.Restart();
            Replay(recorder, calls, font);
            bare.Add(sw.Elapsed.TotalMilliseconds);
        }
        sampler?.Print(30, Console.Out);
        // Bytes to KiB per frame: 6,144,000 bytes over 600 frames is 10,240 a frame, printed as
        // 10.0.
        var perFrame = guiBytes / (double)frames / 1024.0;
        var g = Stats.Percentile(gui, 50);
        var b = Stats.Percentile(bare, 50);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gui ({part}): {frames} frames of {calls.Length} draw calls, median {g:F3} ms, p95 {Stats.Percentile(gui, 95):F3} ms, {perFrame:F1} KiB allocated per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare drawing of the same calls: median {b:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio (gui frame / bare drawing): {g / b:F1}"));
    }

    /// <summary>
    /// Issues the calls in recorded order. Each one pushes and pops its own clip, so no clip
    /// carries over to the next call.
    /// </summary>
    private static void Replay(IDraw2D draw, Draw2DCall[] calls, Font font)
    {
        foreach (var c in calls)
        {
            if (c.Clip is { } clip) draw.PushClip(clip);
            switch (c.Kind)
            {
                case Draw2DKind.Fill: draw.FillRect(c.Rect, c.Color); break;
                case Draw2DKind.Texture: draw.DrawTexture(c.Texture!, c.Rect, c.Uv, c.Color); break;
                case Draw2DKind.Text: draw.DrawText(font, c.Text!, c.Rect.position, c.Size, c.Color); break;
                // A line travels as a rectangle from start to far corner: position (10, 20) with
                // size (30, 5) runs from (10, 20) to (40, 25).
                default: draw.DrawLine(c.Rect.position, new Vector2(c.Rect.xMax, c.Rect.yMax), c.Size, c.Color); break;
            }
            if (c.Clip is not null) draw.PopClip();
        }
    }
}
