/*
 * Assembles outfits from pieces built by the Design methods of the shirt, skirt, trousers, coat
 * and shoe families. A suit paints nothing itself: Suit gives it an empty part table and hangs the
 * pieces on it, so its look comes entirely from their painters. Pieces match because their designs
 * repeat the same colours and print, so a colour change has to be made in each of them.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;

namespace Kestrova.Content.Art;

/// <summary>Suits: matching sets whose pieces are items of other types, worn together in one go.</summary>
public static class SuitArt
{
    /// <summary>
    /// Every call builds new designs with new part tables, and records compare those tables by
    /// reference. Designs from two calls are therefore unequal, and one used as an owner in
    /// PartLibrary must be the same instance for Add and Get.
    /// </summary>
    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Suit("Garden Party Dress", "nude",
            TshirtArt.Design(new("Garden Dress Bodice", new("F7C5D9", "FFFFFF", Print.Flowers), Sleeve.Puff, Garment.Neck.Square, WaistY + 10)),
            SkirtArt.Design(new("Garden Dress Skirt", new("F7C5D9", "F48FB1", Print.Flowers), SkirtCut.ALine, 640))),
        Suit("Cosy Pyjamas", "nude",
            TshirtArt.Design(new("Pyjama Top", new("B5D8F7", "FFFFFF", Print.Stars), Sleeve.Long, Garment.Neck.Collar, WaistY + 46, Buttons: true)),
            TrousersArt.Design(new("Pyjama Bottoms", new("B5D8F7", "FFFFFF", Print.Stars), LegCut.Straight)),
            ShoesArt.Design(new("Pyjama Slippers", "FBE3EC", "F49AC1", ShoeKind.Slipper))),
        Suit("Office Smart Suit", "nude",
            TshirtArt.Design(new("Crisp Shirt", new("FFFFFF", "C9CCE0"), Sleeve.Long, Garment.Neck.Collar, WaistY + 40, Buttons: true)),
            CoatArt.Design(new("Suit Jacket", new("3B3F58", "C9CCE0"), CoatKind.Blazer, WaistY + 56)),
            TrousersArt.Design(new("Suit Trousers", new("3B3F58", "C9CCE0"), LegCut.Slim, Belt: true)),
            ShoesArt.Design(new("Office Loafers", "3E2723", "8D6E63", ShoeKind.Loafer))),
        Suit("School Uniform", "special00",
            TshirtArt.Design(new("Uniform Blouse", new("FFFFFF", "2F3E66"), Sleeve.Short, Garment.Neck.Collar, WaistY + 30, Motif: "")),
            SkirtArt.Design(new("Uniform Skirt", new("2F3E66", "AFC2E8", Print.Plaid), SkirtCut.Pleated, 600)),
            ShoesArt.Design(new("Uniform Shoes", "2B2D42", "F7DC6F", ShoeKind.MaryJane))),
        Suit("Explorer Set", "nude",
            TshirtArt.Design(new("Explorer Shirt", new("D9C49A", "8A6E4B"), Sleeve.Short, Garment.Neck.Collar, WaistY + 40, Buttons: true)),
            TrousersArt.Design(new("Explorer Shorts", new("8A7A56", "5E6B42"), LegCut.Shorts, Belt: true, Pockets: true)),
            ShoesArt.Design(new("Explorer Boots", "6D4C41", "E9C46A", ShoeKind.Boot))),
        Suit("Starry Night Gown", "nude",
            TshirtArt.Design(new("Starry Bodice", new("2E3A87", "F6C945", Print.Stars), Sleeve.None, Garment.Neck.Scoop, WaistY + 8)),
            SkirtArt.Design(new("Starry Maxi Skirt", new("2E3A87", "F6C945", Print.Stars), SkirtCut.Maxi, 730)),
            ShoesArt.Design(new("Starry Heels", "F6C945", "2E3A87", ShoeKind.Heel, HeelHeight: 5))),
        Suit("Sporty Tracksuit", "nude",
            TshirtArt.Design(new("Track Top", new("E05D5D", "FFFFFF"), Sleeve.Long, Garment.Neck.Turtle, WaistY + 40)),
            TrousersArt.Design(new("Track Pants", new("E05D5D", "FFFFFF"), LegCut.Slim, SideStripe: true)),
            ShoesArt.Design(new("Track Sneakers", "FFFFFF", "E05D5D", ShoeKind.Sneaker))),
    ];

    /// <summary>
    /// The skin type belongs to the suit and is not passed down: "School Uniform" asks for
    /// "special00", the body with tights, while its skirt keeps the default "nude". With no parts
    /// of its own, a suit adds nothing to a PartLibrary; its pieces have to be added themselves.
    /// </summary>
    private static ItemDesign Suit(string name, string skinType, params ItemDesign[] pieces) =>
        new(EquipType.Suit, name, new Dictionary<string, Paint>(), skinType, SubType: "suit", Pieces: pieces);
}
