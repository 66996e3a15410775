/*
 * Turns demo users into seed documents and a list of dressed avatars. For each user, Add appends
 * the user, then the souls, the inventory and finally its item copies, so the order of Documents
 * follows the order of users. Item resolves a Wear to a catalogue entry, both for the copies and
 * for Outfits. PhotoPath gives the storage path that the user and soul documents point to, keyed
 * by the same avatar id that Outfits carries.
 */
using System.Text.Json.Nodes;
using Kestrova.Content.Catalogue;
using static Kestrova.Content.Seed.Value;

namespace Kestrova.Content.Seed;

/// <summary>An avatar that wears an outfit, with what its photo needs.</summary>
public sealed record WornOutfit(string AvatarId, IReadOnlyList<(CatalogueEntry Entry, Wear Wear)> Items);

/// <summary>Users, souls, inventories and item copies of the demo accounts.</summary>
public sealed class AccountDocuments(string projectId, string bucket, IReadOnlyList<CatalogueEntry> catalogue)
{
    /// <summary>
    /// Fixed base for the account, soul, inventory and copy times, so repeated runs give the same
    /// documents.
    /// </summary>
    private static readonly DateTime Joined = new(2025, 2, 1, 9, 0, 0, DateTimeKind.Utc);

    public List<SeedDocument> Documents { get; } = new();
    public List<WornOutfit> Outfits { get; } = new();

    public static string PhotoPath(string avatarId) => $"souls/body_photo/{avatarId}.png";

    /// <summary>
    /// Appends to Documents and Outfits without clearing them, so a second call on the same
    /// instance adds to the first call's results. Returns itself so that the call can be chained.
    /// </summary>
    public AccountDocuments Build(IEnumerable<DemoUser> users)
    {
        foreach (var user in users) Add(user);
        return this;
    }

    /// <summary>
    /// The index is zero-based and counts only entries of that type, in catalogue order. Reordering
    /// or inserting entries can therefore change what a demo account wears. An index outside the
    /// range throws.
    /// </summary>
    public CatalogueEntry Item(Wear w) =>
        catalogue.Where(e => e.Type == w.Type).ElementAtOrDefault(w.Index)
        ?? throw new ArgumentOutOfRangeException(nameof(w), $"the catalogue has no {w.Type} number {w.Index}");

    private void Add(DemoUser user)
    {
        // A JSON node can have only one parent. This one stays unattached and each document below
        // takes a clone; adding it directly to two documents would throw.
        var userRef = Reference(projectId, $"users/{user.Uid}");
        // A photo needs both a created avatar and something worn. Otherwise the path is empty and
        // the uploaded flag is false.
        var hasPhoto = user.AvatarCreated && user.Outfit.Count > 0;
        Documents.Add(new SeedDocument($"users/{user.Uid}", new JsonObject
        {
            ["display_name"] = Text(user.DisplayName),
            ["email"] = Text(user.Email),
            ["birthday"] = Time(new DateTime(1998, 4, 12, 0, 0, 0, DateTimeKind.Utc)),
            ["gender"] = Text("unspecified"),
            ["photo_url"] = Text(""),
            ["created_time"] = Time(Joined),
            ["stars"] = Int(user.Stars),
            ["feedback_status"] = Int(0),
            ["referral_code"] = Text(user.DisplayName.ToUpperInvariant() + "2025"),
            ["version"] = Text("1.0.0"),
            ["time_zone_offset_mins"] = Int(0),
            ["onboarding_v2_step"] = Int(5),
            ["system_name"] = Text("desktop"),
            ["locale_country_code"] = Text(user.Country),
            ["is_alpha_user"] = Int(user.IsAlpha ? 1 : 0),
            ["insensitive_name"] = Text(user.DisplayName.ToLowerInvariant()),
            ["insensitive_referral_code"] = Text(user.DisplayName.ToLowerInvariant() + "2025"),
            ["is_avatar_created"] = Bool(user.AvatarCreated),
            ["avatar_photo_path"] = Text(hasPhoto ? $"gs://{bucket}/{PhotoPath(user.Uid)}" : ""),
            ["is_avatar_photo_uploaded"] = Bool(hasPhoto),
        }));

        // Each soul's WorldId must exist in DemoAccounts.Worlds, as the lookup of the world's name
        // throws when there is no match.
        foreach (var soul in user.Souls)
        {
            // A twin without clothes of its own shows the user's photo when the user has an avatar.
            var sharesUserPhoto = soul.IsTwin && user.AvatarCreated && soul.Outfit.Count == 0;
            // For a sharing twin, the path names the user's picture and not one under the soul's
            // id.
            var photoOwner = sharesUserPhoto ? user.Uid : soul.Id;
            // Sharing also takes over the user's photo state. If the user has an avatar but an
            // empty outfit, hasPhoto is false, so the twin gets an empty path as well.
            var soulHasPhoto = sharesUserPhoto ? hasPhoto : soul.AvatarCreated && soul.Outfit.Count > 0;
            Documents.Add(new SeedDocument($"souls/{soul.Id}", new JsonObject
            {
                ["avatar"] = Text(""),
                ["introduction"] = Text(soul.Introduction),
                ["name"] = Text(soul.Name),
                ["state"] = Text("active"),
                ["location"] = Text(DemoAccounts.Worlds.First(w => w.Id == soul.WorldId).Name),
                ["color"] = Int(0xF7A8C4),
                ["soul_type"] = Text(soul.IsTwin ? "twin" : "character"),
                ["is_thrill"] = Bool(false),
                ["is_comfort"] = Bool(true),
                ["is_rant"] = Bool(false),
                ["is_lol"] = Bool(true),
                ["is_deleted"] = Bool(false),
                ["world_ref"] = Reference(projectId, $"worlds/{soul.WorldId}"),
                ["world_id"] = Text(soul.WorldId),
                ["age"] = Int(soul.Age),
                ["gender"] = Int(soul.Gender),
                ["is_twin"] = Bool(soul.IsTwin),
                ["created_by"] = userRef.DeepClone(),
                ["created_at"] = Time(Joined.AddDays(3)),
                ["birthday"] = Text("2001-06-21"),
                ["is_inactive"] = Bool(false),
                ["insensitive_name"] = Text(soul.Name.ToLowerInvariant()),
                ["completion_score"] = Int(80),
                ["is_avatar_created"] = Bool(soul.AvatarCreated),
                ["avatar_photo_path"] = Text(soulHasPhoto ? $"gs://{bucket}/{PhotoPath(photoOwner)}" : ""),
                ["is_avatar_photo_uploaded"] = Bool(soulHasPhoto),
            }));
        }

        var inventoryId = $"inv-{user.Uid}";
        // Held back until all items are copied, because the inventory document needs the final
        // count. The count also numbers the copies and spaces out their times.
        var copies = new List<SeedDocument>();
        // Adds one owned copy of a catalogue item. An empty wornByPath marks an unworn item, whose
        // reference is stored as null. Without a palette the three colour fields are empty
        // strings.
        void Copy(Wear w, string wornById, string wornByType, string wornByPath)
        {
            var item = Item(w);
            var color = w.Palette is null ? null : Palettes.For(w.Palette).Colors[w.Color];
            // The count is read before the copy is added. The first copy ends in 001, created 4
            // days and updated 10 days after Joined; the second ends in 002, with 5 and 11 days.
            // Changing the order of the Copy calls below therefore changes ids and times.
            copies.Add(new SeedDocument($"inventories/{inventoryId}/equips_collection/copy-{user.Uid}-{copies.Count + 1:000}", new JsonObject
            {
                ["equip_ref"] = Reference(projectId, $"equips/{item.Id}"),
                ["equip_id"] = Text(item.Id),
                ["equipped_by_id"] = Text(wornById),
                ["equipped_by_ref"] = wornByPath.Length == 0 ? Null() : Reference(projectId, wornByPath),
                ["equipped_by_type"] = Text(wornByType),
                ["equip_selected_color"] = Map(new JsonObject
                {
                    ["color_top"] = Text(color?.RenderTop ?? ""),
                    ["color_mid"] = Text(color?.RenderMid ?? ""),
                    ["color_bottom"] = Text(color?.RenderBot ?? ""),
                }),
                ["created_at"] = Time(Joined.AddDays(4 + copies.Count)),
                ["updated_at"] = Time(Joined.AddDays(10 + copies.Count)),
                ["is_deleted"] = Bool(false),
            }));
        }

        foreach (var w in user.Outfit) Copy(w, user.Uid, "user", $"users/{user.Uid}");
        // Keeps each entry beside its Wear, so the chosen palette and colour stay with the item.
        // Empty outfits are left out, which means a twin that shares the user's photo has no entry
        // of its own.
        if (user.Outfit.Count > 0) Outfits.Add(new WornOutfit(user.Uid, user.Outfit.Select(w => (Item(w), w)).ToList()));
        foreach (var soul in user.Souls)
        {
            foreach (var w in soul.Outfit) Copy(w, soul.Id, "soul", $"souls/{soul.Id}");
            if (soul.Outfit.Count > 0) Outfits.Add(new WornOutfit(soul.Id, soul.Outfit.Select(w => (Item(w), w)).ToList()));
        }
        // Unworn items come last and get no wearer, but they still count towards the inventory's
        // quantity.
        foreach (var w in user.Unworn) Copy(w, "", "", "");

        // Must follow all the Copy calls, or quantity would be too low.
        Documents.Add(new SeedDocument($"inventories/{inventoryId}", new JsonObject
        {
            ["quantity"] = Int(copies.Count),
            ["owner_id"] = Text(user.Uid),
            ["owner_ref"] = userRef.DeepClone(),
            ["created_at"] = Time(Joined),
            ["is_discount"] = Bool(false),
            ["is_deleted"] = Bool(false),
        }));
        // The copies live in a collection below the inventory, so they are listed after their
        // parent document.
        Documents.AddRange(copies);
    }
}
