using Kestrova.Content.Catalogue;

namespace Kestrova.Content.Seed;

/// <summary>A worn item: which catalogue item (by type and place in its type's list) and, for colourable types, which palette entry.</summary>
public sealed record Wear(EquipType Type, int Index, string? Palette = null, int Color = 0);

/// <summary>An avatar of a world: the user's twin or another soul.</summary>
public sealed record DemoSoul(string Id, string Name, string WorldId, bool IsTwin, bool AvatarCreated, IReadOnlyList<Wear> Outfit,
    int Age = 20, int Gender = 0, string Introduction = "");

/// <summary>A demo account with its inventory: what the user wears, what its souls wear, and what lies unworn.</summary>
public sealed record DemoUser(string Uid, string Email, string DisplayName, int Stars, bool IsAlpha, bool AvatarCreated,
    IReadOnlyList<Wear> Outfit, IReadOnlyList<DemoSoul> Souls, IReadOnlyList<Wear> Unworn, string Country = "GB");

public sealed record DemoWorld(string Id, string Name);

/// <summary>
/// The four demo accounts, between them every case of the dressing room. Alice is rich and has a full
/// outfit, her twin and two souls in the harbour (three cards), and in the meadow no twin (her card offers
/// to create one) beside a soul without a photo (hidden from visitors); Bob is short of stars, has his own
/// avatar but no twin in the harbour, and only his twin, in its own clothes, in the meadow (one card);
/// Carol is an alpha user wearing unreleased items; Dana has no avatar at all yet: in the harbour a twin
/// that was never dressed beside a dressed soul, in the meadow only avatars without photos.
/// </summary>
public static class DemoAccounts
{
    public static readonly DemoWorld Harbor = new("world-harbor", "Harbor Town");
    public static readonly DemoWorld Meadow = new("world-meadow", "Meadow Vale");
    public static IReadOnlyList<DemoWorld> Worlds { get; } = [Harbor, Meadow];

    public static IReadOnlyList<DemoUser> Users { get; } =
    [
        new("user-alice", "alice@kestrova.test", "Alice", 5000, IsAlpha: false, AvatarCreated: true,
            Outfit:
            [
                new(EquipType.Skin, 2, "CL_SK", 3), new(EquipType.Face, 0, "CL_SK", 3), new(EquipType.Hair, 1, "CL_HR_0", 4),
                new(EquipType.Eyes, 0, "CL_EY", 3), new(EquipType.Eyebrow, 0, "CL_EB", 2), new(EquipType.Nose, 0),
                new(EquipType.Mouth, 0, "CL_MT", 2), new(EquipType.Ears, 3), new(EquipType.Tshirt, 6), new(EquipType.Skirt, 0),
                new(EquipType.Shoes, 3), new(EquipType.Necklace, 0), new(EquipType.Hat, 4),
            ],
            Souls:
            [
                new("soul-alice-twin", "Alice", Harbor.Id, IsTwin: true, AvatarCreated: true, [], 24, 1, "The harbour's best baker."),
                new("soul-alice-nova", "Nova", Harbor.Id, IsTwin: false, AvatarCreated: true,
                [
                    new(EquipType.Hair, 7, "CL_HR_6", 4), new(EquipType.Eyes, 4, "CL_EY", 2), new(EquipType.Mouth, 4, "CL_MT", 0),
                    new(EquipType.Tshirt, 1), new(EquipType.Trousers, 0), new(EquipType.Coat, 0), new(EquipType.Shoes, 0),
                    new(EquipType.Glasses, 3), new(EquipType.Skin, 0, "CL_SK", 8),
                ], 19, 0, "Skater and stargazer."),
                new("soul-alice-coral", "Coral", Harbor.Id, IsTwin: false, AvatarCreated: true,
                [
                    new(EquipType.Hair, 3, "CL_HR_0", 2), new(EquipType.Eyes, 2, "CL_EY", 1), new(EquipType.Mouth, 3, "CL_MT", 2),
                    new(EquipType.Tshirt, 4), new(EquipType.Skirt, 2), new(EquipType.Shoes, 2), new(EquipType.Necklace, 2),
                    new(EquipType.Skin, 1, "CL_SK", 6),
                ], 26, 1, "Runs the lighthouse café."),
                new("soul-alice-pip", "Pip", Meadow.Id, IsTwin: false, AvatarCreated: true,
                [
                    new(EquipType.Suit, 1), new(EquipType.Hair, 6, "CL_HR_0", 5), new(EquipType.Eyes, 6, "CL_EY", 4),
                    new(EquipType.Mouth, 1, "CL_MT", 1), new(EquipType.Hat, 0), new(EquipType.Skin, 3, "CL_SK", 1),
                ], 9, 0, "Sleepy, always."),
                new("soul-alice-juniper", "Juniper", Meadow.Id, IsTwin: false, AvatarCreated: false, [], 31, 1, "Keeps bees."),
            ],
            Unworn:
            [
                new(EquipType.Tshirt, 0), new(EquipType.Trousers, 0), new(EquipType.Hair, 0), new(EquipType.Coat, 4),
                new(EquipType.Hat, 1), new(EquipType.Glasses, 0), new(EquipType.Trousers, 4), new(EquipType.Tshirt, 2), new(EquipType.Tshirt, 2),
                new(EquipType.Eyes, 1), new(EquipType.Mouth, 2),
            ]),
        new("user-bob", "bob@kestrova.test", "Bob", 40, IsAlpha: false, AvatarCreated: true,
            Outfit:
            [
                new(EquipType.Skin, 4, "CL_SK", 2), new(EquipType.Hair, 5, "CL_HR_0", 3), new(EquipType.Eyes, 3, "CL_EY", 0),
                new(EquipType.Mouth, 2, "CL_MT", 1), new(EquipType.Tshirt, 3), new(EquipType.Trousers, 1), new(EquipType.Shoes, 4),
            ],
            Souls:
            [
                new("soul-bob-rex", "Rex", Harbor.Id, IsTwin: false, AvatarCreated: true,
                [
                    new(EquipType.Hair, 2, "CL_HR_0", 1), new(EquipType.Moustache, 1, "CL_MS", 1), new(EquipType.Tshirt, 7),
                    new(EquipType.Trousers, 3), new(EquipType.Shoes, 1), new(EquipType.Skin, 0, "CL_SK", 5),
                ], 42, 0, "Fishes at dawn."),
                new("soul-bob-twin", "Bobby", Meadow.Id, IsTwin: true, AvatarCreated: true,
                [
                    new(EquipType.Hair, 10, "CL_HR_0", 0), new(EquipType.Tshirt, 0), new(EquipType.Trousers, 2), new(EquipType.Shoes, 6),
                    new(EquipType.Eyes, 8, "CL_EY", 0),
                ], 27, 0, "Bob, but in the meadow."),
            ],
            Unworn: [new(EquipType.Tshirt, 1), new(EquipType.Hair, 0)], Country: "US"),
        new("user-carol", "carol@kestrova.test", "Carol", 800, IsAlpha: true, AvatarCreated: true,
            Outfit:
            [
                new(EquipType.Suit, 3), new(EquipType.Hair, 4, "CL_HR_6", 0), new(EquipType.Eyes, 0, "CL_EY", 5),
                new(EquipType.Mouth, 5, "CL_MT", 3), new(EquipType.Hat, 8), new(EquipType.Necklace, 5), new(EquipType.Skin, 1, "CL_SK", 10),
            ],
            Souls:
            [
                new("soul-carol-twin", "Carol", Meadow.Id, IsTwin: true, AvatarCreated: true, [], 22, 1, "Tests everything first."),
                new("soul-carol-marigold", "Marigold", Harbor.Id, IsTwin: false, AvatarCreated: false, [], 17, 1, "New in town."),
            ],
            Unworn: [new(EquipType.Tshirt, 11), new(EquipType.Skirt, 7), new(EquipType.Shoes, 7)], Country: "JP"),
        new("user-dana", "dana@kestrova.test", "Dana", 300, IsAlpha: false, AvatarCreated: false,
            Outfit: [],
            Souls:
            [
                new("soul-dana-twin", "Dana", Harbor.Id, IsTwin: true, AvatarCreated: false, [], 21, 1, "Just arrived."),
                new("soul-dana-skye", "Skye", Harbor.Id, IsTwin: false, AvatarCreated: true,
                [
                    new(EquipType.Hair, 8, "CL_HR_6", 1), new(EquipType.Eyes, 5, "CL_EY", 3), new(EquipType.Mouth, 3, "CL_MT", 1),
                    new(EquipType.Tshirt, 5), new(EquipType.Trousers, 2), new(EquipType.Shoes, 5), new(EquipType.Glasses, 1),
                    new(EquipType.Skin, 2, "CL_SK", 4),
                ], 23, 1, "Paints the boats."),
                new("soul-dana-wren", "Wren", Meadow.Id, IsTwin: false, AvatarCreated: false, [], 12, 0, "Not dressed yet."),
            ],
            Unworn: [new(EquipType.Tshirt, 1)], Country: "FR"),
    ];
}
