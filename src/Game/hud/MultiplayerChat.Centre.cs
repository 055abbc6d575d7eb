namespace Brakmoor.Game;

// The bomb mode's centre messages: each shows while its flag is set, for its time, then clears the flag.
public sealed partial class MultiplayerChat
{
    public const float BombMeSeconds = 9f, SwitchTeamSeconds = 11.5f, DefusedSeconds = 5f, NoSiteSeconds = 5f, PlantedSeconds = 5f;

    public float time = BombMeSeconds, time2 = PlantedSeconds, time3 = NoSiteSeconds, time4 = DefusedSeconds, time5 = SwitchTeamSeconds;
    public bool time2W;
    public int diffuseBas;
    /// <summary>Shows the team-switch message while set; nothing in the match sets it.</summary>
    public bool SwitchTeam;

    private int _centreFrame = -1;

    private void DrawCentreMessages(int hw, int hh)
    {
        // The timers count frames' time, however many GUI passes a frame makes.
        var dt = Time.frameCount != _centreFrame ? Time.deltaTime : 0f;
        _centreFrame = Time.frameCount;
        var box = new Rect(hw - 150, hh - 150, 300, 30);

        Centre(ref GameSettings.ShowMessageBombMe, ref time, BombMeSeconds, 106, box, dt);
        Centre(ref SwitchTeam, ref time5, SwitchTeamSeconds, 107, box, dt);
        if (GameSettings.Diffuse)
        {
            if (diffuseBas == 0 && rc)
            {
                var announcer = rc!.Announcer;
                announcer.clip = DiffuseClip;
                announcer.Play();
                diffuseBas = 1;
            }
            if (!Centre(ref GameSettings.Diffuse, ref time4, DefusedSeconds, 108, box, dt)) diffuseBas = 0;
        }
        Centre(ref GameSettings.AB, ref time3, NoSiteSeconds, 109, box, dt);

        if (GameSettings.C4on)
        {
            GameSettings.ShowBombPlace = true;
            time2 -= dt;
            if (time2 > 0f && GameSettings.ShowBombPlace && !time2W) GUI.Box(box, Text(110));
            else
            {
                GameSettings.ShowBombPlace = false;
                time2 = PlantedSeconds;
                time2W = true;
            }
        }
        if (!GameSettings.C4on) time2W = false;
    }

    /// <summary>One message's pass; false once it has expired (or was not active).</summary>
    private bool Centre(ref bool flag, ref float timer, float start, int text, Rect box, float dt)
    {
        if (!flag) return false;
        timer -= dt;
        if (timer > 0f)
        {
            GUI.Box(box, Text(text));
            return true;
        }
        flag = false;
        timer = start;
        return false;
    }
}
