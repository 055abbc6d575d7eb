namespace Brakmoor.Game;

public sealed partial class PlayerNetwork
{
    public Camera? mainCamera;
    public Transform? mainCameraT;
    public Vector3 screenPos;
    public float offset;

    /// <summary>Shows the owner's name over a team-mate (any soldier for a spectator), off screen when behind.</summary>
    private void UpdateNameLabel()
    {
        if (nameLabelTransform is null) return;
        var label = nameLabelTransform.gameObject;
        var shown = !playerKilled && ((playerTeam == GameSettings.ourTeam && GameSettings.currentGameMode != "FFA") || GameSettings.ourTeam == 0);
        if (!shown)
        {
            if (label.activeSelf) label.SetActive(false);
            return;
        }
        if (!label.activeSelf) label.SetActive(true);
        if (mainCamera && mainCamera!.gameObject.activeInHierarchy)
        {
            var p = transform.position;
            offset = Vector3.Distance(mainCamera.transform.position, p) / 50f;
            screenPos = mainCamera.WorldToViewportPoint(new Vector3(p.x, p.y + 2.6f + offset, p.z));
            // Place and turn in one write: the label and its shadow are marked stale once.
            nameLabelTransform.SetPositionAndRotation(screenPos.z > 0f ? new Vector3(screenPos.x, screenPos.y, 0f) : new Vector3(-350f, -350f, 0f), Quaternion.identity);
            return;
        }
        mainCamera = Camera.main;
        mainCameraT = mainCamera ? mainCamera!.transform : null;
        nameLabelTransform.rotation = Quaternion.identity;
    }
}
