using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game;

public sealed partial class RoomUI
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f);

    // One run each: the refresh starts the next in the first frame the latch is free, which makes the blink.
    // The bomb-icon runs get faster as the fuse burns down.
    public IEnumerator OnOff40() => Blink(() => roundBombIcon, Color.white, 2f, Red, 0.15f, () => pip1 = false);
    public IEnumerator OnOff20() => Blink(() => roundBombIcon, Color.white, 1f, Red, 0.15f, () => pip1 = false);
    public IEnumerator OnOff10() => Blink(() => roundBombIcon, Color.white, 0.35f, Red, 0.1f, () => pip1 = false);
    public IEnumerator OnOff05() => Blink(() => roundBombIcon, Color.white, 0.225f, Red, 0.1f, () => pip1 = false);
    public IEnumerator OnOff0() => Blink(() => roundBombIcon, Color.white, 0.07f, Red, 0.07f, () => pip1 = false);
    public IEnumerator C4Color() => Blink(() => c4Button.icon, Green, 0.15f, Color.white, 0.15f, () => colorC4 = false);
    public IEnumerator DiffuseColor() => Blink(() => DiffuseButton.icon, Green, 0.15f, Color.white, 0.15f, () => colorDiffuse = false);

    private static IEnumerator Blink(Func<Image?> image, Color first, float firstWait, Color second, float secondWait, Action done)
    {
        Paint(image(), first);
        yield return new WaitForSeconds(firstWait);
        Paint(image(), second);
        yield return new WaitForSeconds(secondWait);
        done();
    }
}
