/*
 * Turns entering and leaving tagged map zones into state that other code reads. The movement code
 * takes the ladder and the water values from here on its next Update, and the bomb flags are
 * offered through IZoneTags. Bomb cases depend on the team.
 */
namespace Brakmoor.Game;

// Map triggers by tag: ladders, the water zone, the bomb sites, the planted and the dropped bomb.
public sealed partial class FPSController : IZoneTags
{
    bool IZoneTags.playerKilled => Dead;
    bool IZoneTags.C4tg => C4tg;
    bool IZoneTags.Diffusetg => Diffusetg;
    bool IZoneTags.C4XTG => C4XTG;

    /// <summary>
    /// Without a player this is 0, which matches neither team, so the team-bound cases do nothing.
    /// </summary>
    private int Team => pn?.playerTeam ?? 0;

    public override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case "Ladder":
                var ladder = other.GetComponent<LadderScript>();
                if (ladder is null) return;
                AssignLadder(ladder.gameObject);
                break;
            case "Sea":
                gravity = 4.5f;
                crouchSpeed = 2.5f;
                jumpSpeed = 5f;
                // Also stops WalkSpeedByWeapon from restoring the weapon's speed while in the
                // water.
                walkSpeed = CrouchWalkSpeed;
                break;
            case "A":
            case "B":
                C4tg = true;
                break;
            case "C4":
                if (Team == 1) Diffusetg = true;
                break;
            case "C4Box":
                if (Team == 2 && pn is not null && !pn.playerKilled
                    && !string.Equals(pn.gameObject.name, GameSettings.C4Who, StringComparison.Ordinal))
                {
                    // Leaving the box does not clear this flag; startWhoTeam resets it.
                    C4XTG = true;
                    // By its tag: a soldier takes its owner's network name, which may be the box's.
                    var dropped = SceneObject.FindWithTag(BombTemplate.BoxTag);
                    if (dropped) Destroy(dropped);
                }
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        switch (other.tag)
        {
            case "Ladder":
                // Where two ladders overlap, the one entered last is current, and leaving the
                // other must not drop it.
                if (currentLadder == other.gameObject) currentLadder = null;
                break;
            case "Sea":
                // Gravity, crouchSpeed and jumpSpeed return to their field defaults; a change to
                // those defaults has to be repeated here.
                gravity = 20f;
                crouchSpeed = 4f;
                jumpSpeed = 8f;
                walkSpeed = isCrouching ? CrouchWalkSpeed : StandWalkSpeed;
                break;
            case "A":
            case "B":
                C4tg = false;
                break;
            case "C4":
                if (Team == 1) Diffusetg = false;
                break;
        }
    }
}
