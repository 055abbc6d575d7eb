using Brakmoor.Platform;

namespace Brakmoor.Platform.Tests.Gui;

/// <summary>Kept GUI output must draw, take the pointer and leave the tints exactly as drawing it afresh would.</summary>
public class RecordingTests
{
    private static readonly Texture2D Picture = new(8, 8) { name = "pic" };
    private static readonly GUISkin OtherSkin = DefaultSkin.Create();

    /// <summary>A feed-like row: a shaded box, coloured text over its shadow, a picture; it ends in yellow.</summary>
    private static void Row()
    {
        GUI.color = new Color(0f, 0f, 0f, 0.45f);
        GUI.Box(new Rect(20, 30, 200, 25), "");
        GUI.color = Color.black;
        GUI.Label(new Rect(26, 31, 150, 25), "Ann hit Bob");
        GUI.color = Color.white;
        GUI.Label(new Rect(25, 30, 150, 25), "<color=#FF0000>Ann</color> hit Bob");
        GUI.DrawTexture(new Rect(180, 28, 30, 28), Picture);
        GUI.color = Color.yellow;
    }

    // What runs before the row in the frames after the first: each may change what the row's draws come out as.
    private static void Before(string change)
    {
        switch (change)
        {
            case "tint": GUI.color = new Color(1f, 0.5f, 0.5f, 1f); break;
            case "content": GUI.contentColor = new Color(0.2f, 1f, 0.2f, 1f); break;
            case "disabled": GUI.enabled = false; break;
            case "group": GUI.BeginGroup(new Rect(40, 50, 300, 200)); break;
            case "skin": GUI.skin = OtherSkin; break;
            case "matrix": GUI.matrix = Matrix4x4.TRS(Vector3.zero, Quaternion.identity, new Vector3(2f, 2f, 1f)); break;
        }
    }

    private static void After(string change)
    {
        // Drawn after the row, so the tints the row leaves behind show in its colour.
        GUI.Label(new Rect(20, 80, 100, 20), "after");
        if (change == "group") GUI.EndGroup();
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("tint", false)]
    [InlineData("content", false)]
    [InlineData("disabled", false)]
    [InlineData("group", false)]
    [InlineData("skin", false)]
    [InlineData("matrix", false)]
    public void A_kept_row_draws_as_a_fresh_one_and_is_given_again_only_under_the_state_it_was_made_in(string change, bool reused)
    {
        var kept = new GuiHarness();
        var fresh = new GuiHarness();
        var recording = new GuiRecording();
        var given = new List<bool>();
        // A device's GUI is installed by its first GUI call; the frames compared come after that.
        var frame = -1;
        kept.Add(() =>
        {
            if (frame < 0) { _ = GUI.skin; return; }
            if (frame > 0) Before(change);
            var again = GUI.DrawRecorded(recording);
            given.Add(again);
            if (!again)
            {
                GUI.BeginRecording(recording);
                Row();
                GUI.EndRecording(recording);
            }
            if (frame > 0) After(change);
        });
        fresh.Add(() =>
        {
            if (frame < 0) { _ = GUI.skin; return; }
            if (frame > 0) Before(change);
            Row();
            if (frame > 0) After(change);
        });
        foreach (var h in new[] { kept, fresh })
        {
            h.MoveTo(30, 40);
            h.Frame();
        }
        for (frame = 0; frame < 3; frame++)
        {
            kept.Frame();
            fresh.Frame();
            Assert.Equal(fresh.Draw.Calls, kept.Draw.Calls);
            Assert.Equal(fresh.Device.Run(() => GuiInput.PointerOverGui), kept.Device.Run(() => GuiInput.PointerOverGui));
        }
        // The box takes the pointer however it was drawn, unless a group or the matrix moved it away from the pointer.
        Assert.Equal(change is not ("group" or "matrix"), kept.Device.Run(() => GuiInput.PointerOverGui));
        Assert.False(given[0]);
        Assert.Equal(reused, given[1]);
        // Made again under the new state, it is given again from then on, except under a GUI matrix.
        Assert.Equal(change != "matrix", given[2]);
        kept.Assert_NoErrors();
    }

    [Fact]
    public void A_stretch_holding_a_control_is_never_given_again_and_the_control_still_clicks()
    {
        var h = new GuiHarness();
        var recording = new GuiRecording();
        var clicks = 0;
        var given = 0;
        h.Add(() =>
        {
            if (GUI.DrawRecorded(recording)) { given++; return; }
            GUI.BeginRecording(recording);
            GUI.Label(new Rect(0, 0, 50, 20), "label");
            if (GUI.Button(new Rect(100, 100, 80, 30), "Go")) clicks++;
            GUI.EndRecording(recording);
        });
        h.Click(120, 110);
        h.Frames(2);
        Assert.Equal(0, given);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_forgotten_recording_is_made_again()
    {
        var h = new GuiHarness();
        var recording = new GuiRecording();
        var text = "one";
        h.Add(() =>
        {
            if (GUI.DrawRecorded(recording)) return;
            GUI.BeginRecording(recording);
            GUI.Label(new Rect(0, 0, 50, 20), text);
            GUI.EndRecording(recording);
        });
        h.Frames(2);
        text = "two";
        h.Frame();
        Assert.Contains(h.Draw.Calls, c => c.Text == "one");
        recording.Forget();
        h.Frame();
        Assert.Contains(h.Draw.Calls, c => c.Text == "two");
        Assert.DoesNotContain(h.Draw.Calls, c => c.Text == "one");
    }
}
