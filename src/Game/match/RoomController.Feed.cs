namespace Brakmoor.Game;

/// <summary>One activity or kill-feed line: up to three texts, the outer two in colour.</summary>
public sealed class ActionReport
{
    public string leftText, middleText, rightText;
    public Color leftTextColor, rightTextColor;
    public float timer;

    public ActionReport(string leftText, string middleText, string rightText, Color leftTextColor, Color rightTextColor, float timer = 15f)
    {
        this.leftText = leftText;
        this.middleText = middleText;
        this.rightText = rightText;
        this.leftTextColor = leftTextColor;
        this.rightTextColor = rightTextColor;
        this.timer = timer;
    }
}

// Activity lines: join, leave and team notices.
public sealed partial class RoomController
{
    public List<ActionReport> actionReports = new();
    public List<ActionReport> actionWeaponsReports = new();

    /// <summary>A colour reference of a line: 1 team A, 2 team B, anything else white.</summary>
    public static Color LineColor(int colorRef) => colorRef switch
    {
        1 => GameSettings.teamAColor,
        2 => GameSettings.teamBColor,
        _ => GameSettings.whitetColor,
    };

    [RemoteCall]
    public void PostActivityRemote(string leftText, string middleText, string rightText, int leftColorRef, int rightColorRef)
    {
        actionReports.Add(new ActionReport(leftText ?? "", middleText ?? "", rightText ?? "", LineColor(leftColorRef), LineColor(rightColorRef)));
        while (actionReports.Count > Math.Max(0, GameSettings.actionReportsLimit)) actionReports.RemoveAt(0);
        GameSettings.updateActionReports = true;
    }
}
