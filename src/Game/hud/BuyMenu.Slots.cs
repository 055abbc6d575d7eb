namespace Brakmoor.Game;

// Where each entry of a section is drawn: list index, button and price rows, preview and name places.
public sealed partial class BuyMenu
{
    /// <summary>One entry's place in the window; a null name text shows the model's object name.</summary>
    public readonly record struct Slot(int Index, float ButtonY, float PriceY, float PreviewX, float PreviewY, float NameX, float NameY, int Font, string? Name = null);

    public static readonly Slot[] SecondarySlots =
    [
        new(0, 39, 66, 167, 34, 170, 89, 12),
        new(1, 109, 134, 192, 104, 165, 158, 12),
        new(2, 179, 206, 192, 174, 180, 229, 11),
        new(4, 249, 275, 180, 247, 162, 297, 12),
        new(3, 319, 344, 190, 314, 172, 367, 12),
    ];

    public static readonly Slot[] HalfPrimarySlots =
    [
        new(2, 39, 66, 200, 34, 170, 89, 12),
        new(4, 109, 134, 190, 104, 160, 158, 12),
        new(3, 179, 206, 191, 174, 160, 229, 11),
        new(15, 249, 275, 178, 246, 165, 297, 12),
        new(11, 319, 344, 175, 316, 161, 365, 12),
    ];

    public static readonly Slot[] PrimarySlots =
    [
        new(5, 39, 66, 180, 34, 160, 89, 12),
        new(6, 109, 134, 180, 104, 160, 158, 12),
        new(7, 179, 206, 180, 178, 158, 229, 11, "552"),
        new(8, 249, 275, 175, 246, 158, 297, 12, "AUG"),
    ];

    public static readonly Slot[] ShotGunSlots =
    [
        new(9, 39, 66, 175, 34, 155, 89, 12),
        new(10, 109, 134, 175, 104, 173, 158, 12),
    ];

    public static readonly Slot[] SniperSlots =
    [
        new(12, 39, 66, 175, 34, 170, 89, 12),
        new(13, 109, 134, 175, 104, 173, 158, 11),
    ];

    /// <summary>The special and grenade copies: entry 0 is owned and drawn disabled, entry 1 is for sale.</summary>
    public static readonly Slot[] GrenadeSlots =
    [
        new(0, 39, 0, 180, 32, 163, 89, 12),
        new(1, 109, 134, 205, 107, 175, 158, 12),
    ];

    public static readonly Slot[] FlashSlots = [new(2, 179, 205, 205, 177, 167, 229, 12)];

    /// <summary>The copies a section shows, with their item types and slots, in drawing order.</summary>
    public static IEnumerable<(int Type, Slot[] Slots)> SectionContents(BuySection section) => section switch
    {
        BuySection.Secondary => [(TypeSecondary, SecondarySlots)],
        BuySection.HalfPrimary => [(TypePrimary, HalfPrimarySlots)],
        BuySection.Primary => [(TypePrimary, PrimarySlots)],
        BuySection.ShotGuns => [(TypePrimary, ShotGunSlots)],
        BuySection.Sniper => [(TypePrimary, SniperSlots)],
        _ => [(TypeSpecial, GrenadeSlots), (TypeGrenade, GrenadeSlots), (TypeFlash, FlashSlots)],
    };

    /// <summary>The sections' buttons, top to bottom: language key and section.</summary>
    public static readonly (int Text, BuySection Section)[] SectionButtons =
    [
        (100, BuySection.Secondary), (101, BuySection.HalfPrimary), (102, BuySection.Primary),
        (103, BuySection.ShotGuns), (104, BuySection.Sniper), (105, BuySection.Special),
    ];
}
