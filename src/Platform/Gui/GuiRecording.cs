namespace Brakmoor.Platform;

/// <summary>
/// GUI output kept to be given again: the draw calls and pointer regions of a stretch of labels, boxes and pictures,
/// with the GUI state they were made under. A row that looks the same frame after frame is drawn once and then
/// given again while that state stays the same; the caller says when its own inputs (texts, pictures, styles) changed
/// by drawing afresh. A stretch that made controls, used automatic layout, ran under or changed a GUI matrix or left a
/// clip open is never given again.
/// </summary>
public sealed class GuiRecording
{
    // Never changed once made: a frame's layers may still hold them when the recording is made again.
    internal CommandBuffer.Op[] Ops = [];
    internal readonly List<Rect> Regions = new();
    internal bool Usable;
    internal Stamp Made;
    internal GuiState.Tints After;

    // Where the stretch began in its layer while it is being made.
    internal GuiLayer? Layer;
    internal int Frame, OpStart, RegionStart, IdStart, LayoutStart, ClipDepth;

    /// <summary>What a stretch of plain draws depends on besides the caller's own inputs.</summary>
    internal readonly record struct Stamp(GuiState.Tints Tints, bool Identity, GuiSystem.GroupFrame Group, GUISkin? Skin, Font? SkinFont, IDraw2D Target);

    /// <summary>Drops what was kept, so the next draw makes it again.</summary>
    public void Forget()
    {
        Usable = false;
        Layer = null;
        Ops = [];
        Regions.Clear();
    }
}

public static partial class GUI
{
    /// <summary>
    /// Gives a recording's draws and pointer regions again and leaves the tints as the recorded stretch left them;
    /// false (nothing drawn) when there is none or the GUI state differs from the one it was made under.
    /// </summary>
    public static bool DrawRecorded(GuiRecording recording)
    {
        if (!recording.Usable) return false;
        var g = Sys;
        if (!recording.Made.Equals(Stamp(g))) return false;
        var layer = g.Layer();
        layer.Buffer.AppendKept(recording.Ops);
        layer.Regions.AddRange(recording.Regions);
        GuiState.Set(recording.After);
        return true;
    }

    /// <summary>Starts keeping the draws that follow in a recording, until <see cref="EndRecording"/>.</summary>
    public static void BeginRecording(GuiRecording recording)
    {
        var g = Sys;
        var layer = g.Layer();
        recording.Forget();
        recording.Made = Stamp(g);
        recording.Layer = layer;
        recording.Frame = layer.Frame;
        recording.OpStart = layer.Buffer.Count;
        recording.RegionStart = layer.Regions.Count;
        recording.IdStart = layer.NextId;
        recording.LayoutStart = layer.Layout.Used;
        recording.ClipDepth = layer.Buffer.ClipDepth;
    }

    /// <summary>Keeps what was drawn since <see cref="BeginRecording"/>, if it can be given again as it stands.</summary>
    public static void EndRecording(GuiRecording recording)
    {
        var g = Sys;
        var layer = g.Layer();
        var start = recording.OpStart;
        var plain = ReferenceEquals(layer, recording.Layer) && layer.Frame == recording.Frame
            && layer.NextId == recording.IdStart && layer.Layout.Used == recording.LayoutStart
            && layer.Buffer.ClipDepth == recording.ClipDepth && start <= layer.Buffer.Count && !layer.Buffer.SetsTransformFrom(start)
            && recording.Made.Identity && recording.Made.Equals(Stamp(g) with { Tints = recording.Made.Tints });
        recording.Layer = null;
        if (!plain) return;
        recording.Ops = layer.Buffer.Copy(start);
        for (var i = recording.RegionStart; i < layer.Regions.Count; i++) recording.Regions.Add(layer.Regions[i]);
        recording.After = GuiState.Now;
        recording.Usable = true;
    }

    private static GuiRecording.Stamp Stamp(GuiSystem g)
        => new(GuiState.Now, GuiState.IsIdentity, g.Group, g.skin, g.skin.font, g.Target);
}
