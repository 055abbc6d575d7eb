using System.Globalization;

namespace Brakmoor.Game;

// The drawing pass: spectator button, centre messages, the feed and chat rows, the input or pause button, banners.
public sealed partial class MultiplayerChat
{
    public override void OnGUI()
    {
        if (GameSettings.guiSkin is { } skin) GUI.skin = skin;
        int w = Screen.width, h = Screen.height;
        int hw = w / 2, hh = h / 2;
        DrawCameraButton(hw, h);
        DrawCentreMessages(hw, hh);
        DrawActivityLines();
        DrawKillLines(w);
        DrawChatLines();
        DrawInputOrPause(hw, h);
        GUI.color = Color.white;
        DrawBanners(w, h, hw, hh);
    }

    private string Text(int n) => xml ? xml!.Text(n) : "";
    private string Extra(string id) => ExtraText.Of(xml, id);

    /// <summary>A team mode's round is won: the winner's banner takes the screen's lower middle.</summary>
    private bool BannerUp => rc && rc!.currentGameMode is RoomController.ModeTdm or RoomController.ModeNormal && rc.currentGameStatus is 1 or 2;

    private void DrawCameraButton(int hw, int h)
    {
        // Under the winner's banner the button would be covered, and the podium has nobody to follow.
        if (!rc || BannerUp) return;
        var follow = rc!.FollowCamAll;
        GUI.enabled = follow.Count > 0;
        var own = rc.ourPlayer;
        if (!own || own!.playerKilled)
        {
            if (GUI.Button(new Rect(hw - 100, 0.9f * h, 200, 35), Extra(ExtraText.Camera)))
                rc.WFollowCam = rc.WFollowCam < follow.Count - 1 ? rc.WFollowCam + 1 : 0;
        }
        GUI.enabled = true;
    }

    private void DrawInputOrPause(int hw, int h)
    {
        if (chatState != ChatState.None)
        {
            GUI.color = new Color(1f, 1f, 1f, 0.91f);
            if (GUI.Button(new Rect(chatLabelWidth + 220, 0.55f * h + 0.5f, 75, 33), Extra(ExtraText.Send))) SendFromInput();
            GUI.color = GameSettings.HUDColor;
            GUI.SetNextControlName("ChatField");
            GUI.Label(new Rect(10, 0.55f * h, 150, 25), chatLabel);
            if (keyboard is not null) chatInput = keyboard.text;
            chatInput = GUI.TextField(new Rect(chatLabelWidth + 10, 0.55f * h, 200, 32.5f), chatInput, MaxChatLength);
            GUI.FocusControl("ChatField");
        }
        else if (!GameSettings.menuOpened)
        {
            GUI.color = Color.white;
            if (GUI.Button(new Rect(1.9f * hw, 10, 30, 25), Pause) && rc) rc!.ShowScoreboard();
        }
    }

    private void DrawBanners(int w, int h, int hw, int hh)
    {
        if (!rc) return;
        var mode = rc!.currentGameMode;
        var status = rc.currentGameStatus;
        var final = new Rect(hw - 175, hh - 35, 350, 70);
        if (mode is RoomController.ModeTdm or RoomController.ModeNormal)
        {
            if (BannerUp)
            {
                if (rc.SoundBas == 0)
                {
                    var announcer = rc.Announcer;
                    announcer.clip = status == 1 ? ctWin : tWin;
                    announcer.Play();
                    rc.SoundBas = 1;
                }
                var banner = BannerRect(w, h);
                GUI.DrawTexture(banner, status == 1 ? CounterText : TerorText);
                DrawBannerName(banner, status == 1 ? GameSettings.teamAName : GameSettings.teamBName);
            }
            else if (status == 3)
            {
                GUI.color = GameSettings.drawColor;
                GUI.Label(final, FinalText(Text(81)), GameSettings.finalScreenStyle);
            }
        }
        else if (mode == RoomController.ModeFfa && status == 3)
        {
            string text;
            if (rc.winningPlayer is { } winner)
            {
                GUI.color = GameSettings.teamAColor;
                text = RoomController.NameInLine(winner.NickName) + " " + Text(80);
            }
            else
            {
                GUI.color = GameSettings.drawColor;
                text = Text(82);
            }
            GUI.Label(final, FinalText(text), GameSettings.finalScreenStyle);
        }
        GUI.color = Color.white;
    }

    private (string Line, int Seconds, string Text) _final;

    /// <summary>The end screen's line over the seconds left, built again only when either changes.</summary>
    private string FinalText(string line)
    {
        var seconds = (int)rc!.currentRoundTime;
        if (_final.Text is null || _final.Seconds != seconds || !string.Equals(_final.Line, line, StringComparison.Ordinal))
            _final = (line, seconds, line + "\n\n" + seconds.ToString(CultureInfo.InvariantCulture));
        return _final.Text;
    }

    /// <summary>
    /// The round winner's banner: under the podium's kill counts (they sit at a quarter of the height from the
    /// bottom), as large as the space below them allows, so it never covers a score.
    /// </summary>
    public static Rect BannerRect(int w, int h)
    {
        var top = 0.75f * h + PodiumPanel.LabelHeight / 2f + 6f;
        var height = Mathf.Min(181f, h - top - 6f);
        var width = height * 330f / 181f;
        return new Rect(w / 2f - width / 2f, top, width, height);
    }

    /// <summary>The generated banners carry no lettering of their own: the winning side's name goes over them.</summary>
    private void DrawBannerName(Rect banner, string team)
    {
        if (bannersGenerated)
        {
            guiStyle.fontSize = 28;
            guiStyle.alignment = TextAnchor.MiddleCenter;
            GUI.Label(banner, team, guiStyle);
        }
    }
}
