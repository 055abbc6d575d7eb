using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>Sets the scene's sky to the one picked in the drop-down on its own object.</summary>
public sealed class SkyboxChanger : Behaviour
{
    public Material[] Skyboxes = Array.Empty<Material>();
    private Dropdown? _dropdown;

    public override void Awake() => _dropdown = GetComponent<Dropdown>();

    public void ChangeSkybox()
    {
        // A pick beyond the list (drop-down and list edited apart) keeps the current sky.
        if (_dropdown != null && _dropdown.value >= 0 && _dropdown.value < Skyboxes.Length) RenderSettings.skybox = Skyboxes[_dropdown.value];
    }
}
