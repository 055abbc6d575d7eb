namespace Brakmoor.Game;

/// <summary>The match-controller template the lobby creates in every map scene.</summary>
public static class RoomControllerTemplate
{
    /// <summary>Defines "_RoomController" (again is harmless); its copies are named "_RoomController(Clone)".</summary>
    public static void Define(string name = RoomController.TemplateName) => Templates.Define(name, () => Build(name));

    private static SceneObject Build(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<NetworkView>();
        t.AddComponent<xmlReader>();
        // The match's windows have their skin even in a map started without the lobby.
        t.AddComponent<SetupGUIStyles>();
        t.AddComponent<AudioSource>().playOnAwake = false;
        t.AddComponent<MatchAds>();
        t.AddComponent<Scoreboard>();
        t.AddComponent<RoomUI>();
        t.AddComponent<BuyMenu>().enabled = false;
        t.AddComponent<MultiplayerChat>();
        t.AddComponent<OptionsSettings>().enabled = false;
        t.AddComponent<RoomController>();
        return t;
    }
}
