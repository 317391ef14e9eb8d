/*
 * Holds the hand-written tables that Authoring.Build turns into catalogues, plus one method,
 * ColorsFor, that picks a doll's palette from a shared pool. The tables are tied together by
 * position: a style index selects the name, the cost and the target of a preset layer, and a
 * doll's enum value selects the column. Reordering a row therefore changes its price and what the
 * presets point to, not just its place in a list. The arrays and dictionaries are shared, and
 * readonly does not protect their contents, so callers should treat them as fixed.
 */
namespace Glowette.ContentGen.Catalogue;

/// <summary>
/// Hair shapes a HairLook can name. Build copies only the look's Name, so changing a style here
/// leaves the catalogue JSON as it was. One doll may use a style twice: Belsa has LongWaves at
/// index 0 and 5, told apart by name and colours.
/// </summary>
public enum HairStyle { LongWaves, SleekBob, CurlyCloud, HighPony, TwinBuns, PixieCrop, TwinBraids, StraightBangs, AfroPuff, SideSweep }

/// <summary>
/// Accessory shapes, fourteen for six slots per doll. No doll repeats a kind at present, though
/// nothing enforces that. Dolls do share kinds: Crown appears for Orvia, Belsa, Cadri and Jorra,
/// with a different colour pair each time.
/// </summary>
public enum AccessoryKind { CatEyeShades, HeartShades, RoundGlasses, HoopEarrings, PearlDrops, Tiara, Crown, BigBow, FlowerCrown, Beret, CatEars, Headband, StarClips, SunHat }

/// <summary>
/// Base, Tip and Shine are six-digit RRGGBB strings without a leading '#', a form Rgba.Hex can
/// parse. They are three neighbouring strings, so swapping two of them still compiles; keep to this
/// order in the tables.
/// </summary>
public sealed record HairLook(string Name, HairStyle Style, string Base, string Tip, string Shine);

/// <summary>
/// Main and Accent use the same hex form as HairLook. Only Name reaches the catalogues, where it
/// becomes both the unlockable's name and the sticker's.
/// </summary>
public sealed record AccessoryLook(string Name, AccessoryKind Kind, string Main, string Accent);

/// <summary>
/// Name is what a preset stores to refer to a colour, so it has to be unique within its pool. It
/// need not be unique across pools: "Jet Black" is in both the liner and the lash pool, so a name
/// means little without its category.
/// </summary>
public sealed record NamedColor(string Name, string Hex);

/// <summary>The authored content: names, looks and colours of every doll's items.</summary>
public static class Content
{
    /// <summary>
    /// Enum.GetValues returns the values in ascending order, so this runs from Orvia, 0, to Kelbi,
    /// 5. A member added to Doll joins at once, and then needs a column in MakeupNames and
    /// PresetNames and an entry in Hair and Accessories, or Build throws.
    /// </summary>
    public static readonly Doll[] Dolls = Enum.GetValues<Doll>();

    /// <summary>
    /// Categories that take the makeup path; HAIR and ACCESSORY have their own tables, and EYE_BROW
    /// and FOUNDATION have no content here. This order is also the order of items and colours
    /// within each doll. Each entry needs a key in MakeupNames and ColorPools, since both lookups
    /// throw on a missing one.
    /// </summary>
    public static readonly Cat[] MakeupCats = [Cat.EYE_LINER, Cat.EYE_LASH, Cat.EYE_SHADOW, Cat.BLUSH, Cat.LIPSTICK];

    // [category][style index][doll]
    public static readonly Dictionary<Cat, string[][]> MakeupNames = new()
    {
        [Cat.EYE_LINER] =
        [
            ["Silk Line", "Whisper Line", "Fine Line", "Soft Tight", "Pure Line", "Dainty Line"],
            ["Midnight Wing", "Kitten Flick", "Starlet Wing", "Fox Flick", "Swan Wing", "Baby Wing"],
            ["Smoky Haze", "Velvet Smudge", "Dusk Smudge", "Misty Line", "Ember Smudge", "Cloud Smudge"],
            ["Diva Double", "Graphic Edge", "Cosmic Flick", "Neon Edge", "Siren Sweep", "Pop Art Wing"],
        ],
        [Cat.EYE_LASH] =
        [
            ["Natural Flutter", "Soft Flutter", "Everyday Lash", "Dewy Flutter", "Bare Beauty", "Sweet Flutter"],
            ["Volume Queen", "Plush Volume", "Velvet Volume", "Cloud Volume", "Mega Volume", "Puff Volume"],
            ["Drama Diva", "Red Carpet Lash", "Showstopper", "Opera Lash", "Spotlight Lash", "Curtain Call"],
            ["Doll Eyes", "Wispy Wings", "Fairy Lash", "Starry Wisp", "Butterfly Kiss", "Pixie Wisp"],
        ],
        [Cat.EYE_SHADOW] =
        [
            ["Satin Wash", "Petal Wash", "Silk Veil", "Morning Veil", "Sunlit Wash", "Candy Wash"],
            ["Cut Crease", "Sharp Crease", "Twilight Crease", "Velvet Crease", "Golden Crease", "Crease Pop"],
            ["Smoky Siren", "Midnight Smoke", "Noir Smoke", "Jade Smoke", "Bronze Smoke", "Berry Smoke"],
            ["Glitter Halo", "Stardust Halo", "Moonbeam Halo", "Fairy Halo", "Sunburst Halo", "Confetti Halo"],
        ],
        [Cat.BLUSH] =
        [
            ["Apple Glow", "Rosy Apple", "Peach Pop", "Sweet Apple", "Sunny Apple", "Candy Cheek"],
            ["Sculpt Sweep", "Cheekbone Lift", "Couture Sculpt", "Chic Sweep", "Goddess Lift", "Sharp Sweep"],
            ["Sun Kissed", "Beach Flush", "Summer Flush", "Island Flush", "Golden Hour", "Freckle Flush"],
            ["Heart Flush", "Draped Glow", "Love Struck", "Sweetheart", "Romance Drape", "Crush Flush"],
        ],
        [Cat.LIPSTICK] =
        [
            ["Satin Classic", "Silk Pout", "Velvet Kiss", "Satin Petal", "Silk Sunset", "Satin Sweet"],
            ["Glass Gloss", "Crystal Gloss", "Mirror Shine", "Dew Drop", "Juicy Gloss", "Bubble Gloss"],
            ["Ombre Kiss", "Gradient Pout", "Blurred Bloom", "Soft Ombre", "Sunset Ombre", "Berry Ombre"],
            ["Matte Icon", "Bold Statement", "Power Pout", "Matte Muse", "Bold Queen", "Pop Matte"],
        ],
    };

    /// <summary>What each makeup index draws, the same for every doll.</summary>
    public static readonly Dictionary<Cat, string[]> MakeupStyles = new()
    {
        [Cat.EYE_LINER] = ["thin line along the upper lash line", "classic wing", "soft smoky smudge, upper and lower", "graphic double wing"],
        [Cat.EYE_LASH] = ["natural short lashes", "full volume lashes", "long dramatic lashes", "wispy doll lashes, upper and lower"],
        [Cat.EYE_SHADOW] = ["soft wash over the lid", "cut crease", "smoky wing to the outer corner", "glitter halo, lid centre"],
        [Cat.BLUSH] = ["round apples of the cheeks", "sculpted sweep along the cheekbones", "sun-kissed flush across cheeks and nose", "draped heart-shaped flush up to the temples"],
        [Cat.LIPSTICK] = ["satin full lip", "glossy lip with highlight", "ombre, darker outside", "matte with a crisp outline"],
    };

    /// <summary>
    /// Cost by style index, the same for each makeup category and doll: styles 0 and 1 are free and
    /// so start unlocked, 2 costs 40 and 3 costs 80. Build indexes this with the row number from
    /// MakeupNames, so a fifth style row needs a fifth cost or the lookup runs past the end.
    /// </summary>
    public static readonly int[] MakeupCosts = [0, 0, 40, 80];

    // Colour pools; each doll takes eight, starting two further along than the doll before.
    public static readonly Dictionary<Cat, NamedColor[]> ColorPools = new()
    {
        [Cat.EYE_LINER] =
        [
            new("Jet Black", "141018"), new("Espresso", "3B2418"), new("Navy Night", "1B2A5C"), new("Plum Noir", "4A1F4F"),
            new("Emerald", "0F7A5A"), new("Gold Leaf", "C9A13B"), new("Cobalt", "1F4FD1"), new("Violet", "7B3FD1"),
            new("Bronze", "8A5A2B"), new("Teal Wave", "0F8A9A"), new("Hot Pink", "FF3D9A"), new("White Light", "F6F2F8"),
        ],
        [Cat.EYE_LASH] =
        [
            new("Jet Black", "141018"), new("Soft Black", "2A2327"), new("Brown Velvet", "4A2E22"), new("Midnight Blue", "1A2250"),
            new("Plum", "4F1F4A"), new("Burgundy", "5A1426"), new("Violet Ink", "3F1F6A"), new("Forest", "1F3A2A"),
            new("Graphite", "3A3A44"), new("Cocoa", "5A3A2A"), new("Indigo", "2B2B7A"), new("Royal Purple", "5A2A8A"),
        ],
        [Cat.EYE_SHADOW] =
        [
            new("Rose Gold", "E8A08A"), new("Champagne", "F1D3A8"), new("Lavender Haze", "B98CFF"), new("Peach Fizz", "FFB38A"),
            new("Berry Crush", "B0186A"), new("Ocean Mist", "6FB8E0"), new("Mint Julep", "7FD8B8"), new("Bronze Goddess", "A8683A"),
            new("Smoky Plum", "6A3A6A"), new("Golden Glow", "E8B23A"), new("Pink Lemonade", "FF8FB8"), new("Starry Night", "2E3A7A"),
        ],
        [Cat.BLUSH] =
        [
            new("Pink Peony", "FF8FB0"), new("Peach Bellini", "FFA98A"), new("Coral Crush", "FF7A6A"), new("Rose Petal", "E87A9A"),
            new("Apricot", "F8A070"), new("Berry Flush", "C8507A"), new("Bronzed", "C8805A"), new("Candy Floss", "FFB0D0"),
            new("Mauve Mist", "C08AA8"), new("Sunset Coral", "F8705A"), new("Baby Pink", "FFC0D0"), new("Terracotta", "C06A4A"),
        ],
        [Cat.LIPSTICK] =
        [
            new("Rose Quartz", "E87A9A"), new("Cherry Kiss", "D01A3A"), new("Nude Silk", "C8907A"), new("Berry Bliss", "9A1A5A"),
            new("Coral Reef", "FF6A5A"), new("Glow Pink", "FF4F9A"), new("Plum Velvet", "6A1A4A"), new("Candy Apple", "E8202A"),
            new("Mocha", "8A5048"), new("Peach Sorbet", "FFA080"), new("Violet Dream", "8A3AB0"), new("Ruby Red", "A8102A"),
        ],
    };

    /// <summary>
    /// Size of a doll's palette per category, and so the limit for the colour indices in
    /// PresetLayers, which must stay within 0 to 7. Raising it above a pool's length, now 12, would
    /// not fail but would repeat colours, because ColorsFor wraps round.
    /// </summary>
    public const int ColorsPerCategory = 8;

    /// <summary>
    /// Returns the palette in the order that gives each colour its Index. Build calls it to write
    /// the colours and again for each preset layer; the same inputs give the same order, which is
    /// what lets a preset's colour index land on the intended record. Each call makes a new array,
    /// but its NamedColor objects are the pool's own.
    /// </summary>
    public static NamedColor[] ColorsFor(Doll doll, Cat cat)
    {
        // Throws KeyNotFoundException for a category without a pool, such as HAIR.
        var pool = ColorPools[cat];
        // Doll values 0 to 5 give starts 0, 2, 4, 6, 8 and 10, so renumbering Doll would change
        // palettes. A seventh doll with value 6 would start at 12, wrap to 0 in a 12-colour pool
        // and get Orvia's palette again.
        var start = (int)doll * 2;
        // The remainder wraps past the end of the pool. For Kelbi, start is 10, so the picks are
        // 10, 11, 0, 1, 2, 3, 4 and 5, and the eye liner colours begin "Hot Pink", "White Light",
        // "Jet Black".
        return Enumerable.Range(0, ColorsPerCategory).Select(i => pool[(start + i) % pool.Length]).ToArray();
    }

    /// <summary>
    /// Cost by position in a doll's Hair list: the first three are free and start unlocked, and the
    /// whole set costs 380. The length must cover the longest list, six now, because
    /// AddStickerItems reads a cost for each name.
    /// </summary>
    public static readonly int[] HairCosts = [0, 0, 0, 60, 120, 200];
    /// <summary>
    /// Works as HairCosts does, by position in Accessories; 50 + 100 + 150 makes 300 for a doll's
    /// full set.
    /// </summary>
    public static readonly int[] AccessoryCosts = [0, 0, 0, 50, 100, 150];

    /// <summary>
    /// Position is the item's index, which sets its cost and is passed to Naming for its file
    /// names. "Silver Bun Duo" is Belsa's index 3, so it costs 60 and starts locked. Moving a look
    /// changes both, so append rather than insert, and extend HairCosts if a list grows past six.
    /// </summary>
    public static readonly Dictionary<Doll, HairLook[]> Hair = new()
    {
        [Doll.Orvia] =
        [
            new("Orvia Signature Curls", HairStyle.CurlyCloud, "2A1A14", "B0186A", "FF7FB8"),
            new("Espresso Waves", HairStyle.LongWaves, "3A2218", "5A3422", "C08A60"),
            new("Berry Bob", HairStyle.SleekBob, "7A1046", "B0186A", "FF7FB8"),
            new("Cocoa Puff", HairStyle.AfroPuff, "3A2218", "2A1A14", "9A6A48"),
            new("Rose Gold Braids", HairStyle.TwinBraids, "C87A6A", "E8A08A", "FFD8C8"),
            new("Midnight Glam Pony", HairStyle.HighPony, "18141E", "3A2A5A", "8A7AC0"),
        ],
        [Doll.Belsa] =
        [
            new("Belsa Platinum Waves", HairStyle.LongWaves, "E8D8B8", "F8F0E0", "FFFFFF"),
            new("Lilac Dream Bob", HairStyle.SleekBob, "A88AE0", "D8C8FF", "F4ECFF"),
            new("Honey Side Sweep", HairStyle.SideSweep, "C8903A", "E8B860", "FFE8A8"),
            new("Silver Bun Duo", HairStyle.TwinBuns, "B8B8C8", "E0E0EC", "FFFFFF"),
            new("Pastel Ombre Pony", HairStyle.HighPony, "E8D8B8", "FFB0D0", "FFFFFF"),
            new("Golden Goddess Waves", HairStyle.LongWaves, "D8A040", "F8D880", "FFF4C8"),
        ],
        [Doll.Cadri] =
        [
            new("Cadri Sleek Bob", HairStyle.SleekBob, "141018", "2A2034", "6A6090"),
            new("Cherry Straight", HairStyle.StraightBangs, "8A1020", "D01A3A", "FF7A8A"),
            new("Noir Waves", HairStyle.LongWaves, "18141A", "2A2230", "7A7090"),
            new("Rebel Pixie", HairStyle.PixieCrop, "2A1A24", "D01A3A", "FF8A9A"),
            new("Ruby Pony", HairStyle.HighPony, "5A0A18", "A8102A", "FF6A7A"),
            new("Ink Braids", HairStyle.TwinBraids, "18141A", "3A2A4A", "8A7AA0"),
        ],
        [Doll.Fenji] =
        [
            new("Fenji Mint Buns", HairStyle.TwinBuns, "1E1A1E", "3CCFA8", "A8F0D8"),
            new("Silk Straight", HairStyle.StraightBangs, "1E1A1E", "2E2630", "7A7088"),
            new("Peach Bob", HairStyle.SleekBob, "F08A6A", "FFB38A", "FFE0C8"),
            new("Aqua Waves", HairStyle.LongWaves, "2A7A8A", "6FD8E0", "D0F8FF"),
            new("Cotton Candy Pony", HairStyle.HighPony, "FF8FB8", "B98CFF", "FFE0F0"),
            new("Mint Pixie", HairStyle.PixieCrop, "2AA888", "7FE8C8", "D8FFF0"),
        ],
        [Doll.Jorra] =
        [
            new("Jorra Crown Puff", HairStyle.AfroPuff, "1A120E", "2A1C14", "8A5A3A"),
            new("Sunny Curls", HairStyle.CurlyCloud, "C87A20", "F8B040", "FFE090"),
            new("Teal Tip Braids", HairStyle.TwinBraids, "1A120E", "0F8A9A", "6FE0E8"),
            new("Copper Cloud", HairStyle.CurlyCloud, "8A3A18", "C8602A", "F8A070"),
            new("Royal Bun Duo", HairStyle.TwinBuns, "2A1A3A", "5A2A8A", "B08AE0"),
            new("Golden Side Sweep", HairStyle.SideSweep, "A87020", "E8B040", "FFE8A0"),
        ],
        [Doll.Kelbi] =
        [
            new("Kelbi Copper Pony", HairStyle.HighPony, "B8481A", "E8743A", "FFC090"),
            new("Strawberry Waves", HairStyle.LongWaves, "D8604A", "FF9A7A", "FFD8C8"),
            new("Sky Blue Bob", HairStyle.SleekBob, "4A8AD8", "8AC0F8", "E0F0FF"),
            new("Ginger Braids", HairStyle.TwinBraids, "B8481A", "D86A30", "FFB080"),
            new("Bubblegum Buns", HairStyle.TwinBuns, "FF6AA8", "FFB0D0", "FFE8F4"),
            new("Sunset Pixie", HairStyle.PixieCrop, "E8603A", "FFB040", "FFE0A0"),
        ],
    };

    /// <summary>
    /// Same rules as Hair, priced from AccessoryCosts: Fenji's "Jade Heart Shades" sit at index 5
    /// and cost 150. The first three of each list start unlocked, so the order decides a doll's
    /// starting set.
    /// </summary>
    public static readonly Dictionary<Doll, AccessoryLook[]> Accessories = new()
    {
        [Doll.Orvia] =
        [
            new("Glow Cat Eye Shades", AccessoryKind.CatEyeShades, "FF4F9A", "3A2340"),
            new("Golden Hoops", AccessoryKind.HoopEarrings, "FFC94D", "FFF0B8"),
            new("Pink Satin Bow", AccessoryKind.BigBow, "FF4F9A", "FFB0D0"),
            new("Starlet Tiara", AccessoryKind.Tiara, "FFC94D", "FF7FB8"),
            new("Heart Shades", AccessoryKind.HeartShades, "B0186A", "FF4F9A"),
            new("Queen Crown", AccessoryKind.Crown, "FFC94D", "B0186A"),
        ],
        [Doll.Belsa] =
        [
            new("Pearl Drops", AccessoryKind.PearlDrops, "F4F0F8", "C8C0E0"),
            new("Lilac Round Frames", AccessoryKind.RoundGlasses, "B98CFF", "F4ECFF"),
            new("Silver Tiara", AccessoryKind.Tiara, "D8D8E8", "B98CFF"),
            new("Lavender Headband", AccessoryKind.Headband, "B98CFF", "F4ECFF"),
            new("Spring Flower Crown", AccessoryKind.FlowerCrown, "FFB0D0", "B98CFF"),
            new("Moonlight Crown", AccessoryKind.Crown, "D8D8E8", "8A6AE0"),
        ],
        [Doll.Cadri] =
        [
            new("Noir Cat Eye Shades", AccessoryKind.CatEyeShades, "18141A", "D01A3A"),
            new("Red Beret", AccessoryKind.Beret, "D01A3A", "8A1020"),
            new("Ruby Hoops", AccessoryKind.HoopEarrings, "D01A3A", "FFC94D"),
            new("Black Velvet Bow", AccessoryKind.BigBow, "2A2230", "D01A3A"),
            new("Rock Cat Ears", AccessoryKind.CatEars, "18141A", "FF4F9A"),
            new("Garnet Crown", AccessoryKind.Crown, "2A2230", "D01A3A"),
        ],
        [Doll.Fenji] =
        [
            new("Mint Star Clips", AccessoryKind.StarClips, "3CCFA8", "FFC94D"),
            new("Peach Round Frames", AccessoryKind.RoundGlasses, "FFB38A", "FFF0E0"),
            new("Bunny Bow", AccessoryKind.BigBow, "7FE8C8", "FFFFFF"),
            new("Kitty Ears", AccessoryKind.CatEars, "FFB38A", "FF8FB8"),
            new("Blossom Crown", AccessoryKind.FlowerCrown, "FF8FB8", "3CCFA8"),
            new("Jade Heart Shades", AccessoryKind.HeartShades, "3CCFA8", "0F7A5A"),
        ],
        [Doll.Jorra] =
        [
            new("Sun Gold Hoops", AccessoryKind.HoopEarrings, "FFC94D", "FFE8A0"),
            new("Tropic Sun Hat", AccessoryKind.SunHat, "F1D3A8", "0F8A9A"),
            new("Teal Headband", AccessoryKind.Headband, "0F8A9A", "6FE0E8"),
            new("Golden Star Clips", AccessoryKind.StarClips, "FFC94D", "FF7A6A"),
            new("Sunset Shades", AccessoryKind.CatEyeShades, "F8705A", "FFC94D"),
            new("Empress Crown", AccessoryKind.Crown, "FFC94D", "0F8A9A"),
        ],
        [Doll.Kelbi] =
        [
            new("Sky Round Frames", AccessoryKind.RoundGlasses, "4A8AD8", "E0F0FF"),
            new("Coral Beret", AccessoryKind.Beret, "FF7A6A", "C8503A"),
            new("Daisy Crown", AccessoryKind.FlowerCrown, "FFFFFF", "FFC94D"),
            new("Coral Heart Shades", AccessoryKind.HeartShades, "FF5A5F", "FFB0A8"),
            new("Pearl Headband", AccessoryKind.Headband, "FF7A6A", "FFF4F8"),
            new("Sparkle Tiara", AccessoryKind.Tiara, "D8D8E8", "4A8AD8"),
        ],
    };

    // [preset index][doll]
    public static readonly string[][] PresetNames =
    [
        ["Brunch Date", "Fresh Petal", "Coffee Run", "Morning Dew", "Sunny Side", "Sweet Pea"],
        ["City Chic", "Garden Party", "Studio Day", "Tea Time", "Beach Walk", "Picnic Pop"],
        ["Golden Evening", "Moonlight Dinner", "Noir Night", "Jade Evening", "Sunset Soiree", "Berry Bash"],
        ["Neon Party", "Disco Diva", "Rock Star", "Starlight Party", "Dance Floor", "Confetti Party"],
        ["Red Carpet", "Runway Royalty", "Cover Girl", "Gala Goddess", "Festival Queen", "Pop Princess"],
    ];

    // Each preset: (category, item index, colour index) per layer.
    public static readonly (Cat Cat, int Item, int Color)[][] PresetLayers =
    [
        [(Cat.BLUSH, 0, 0), (Cat.LIPSTICK, 0, 0)],
        [(Cat.EYE_LINER, 0, 1), (Cat.BLUSH, 1, 1), (Cat.LIPSTICK, 1, 5)],
        [(Cat.EYE_SHADOW, 0, 0), (Cat.EYE_LASH, 1, 0), (Cat.LIPSTICK, 0, 3)],
        [(Cat.EYE_LINER, 1, 0), (Cat.EYE_SHADOW, 1, 4), (Cat.EYE_LASH, 0, 1), (Cat.LIPSTICK, 1, 1)],
        [(Cat.EYE_LINER, 2, 0), (Cat.EYE_LASH, 2, 0), (Cat.EYE_SHADOW, 2, 2), (Cat.BLUSH, 2, 2), (Cat.LIPSTICK, 3, 1)],
    ];

    /// <summary>
    /// Name is the text written to the catalogue. Id is not written itself but passed to Naming for
    /// the image and thumbnail file names, so give each sticker its own Id.
    /// </summary>
    public sealed record MagSticker(string Name, string Id);

    /// <summary>
    /// Added in this order to one list that is not split by doll, with no cost or index stored. The
    /// grouping by row is only for reading; an entry's place decides just its position in the JSON.
    /// </summary>
    public static readonly MagSticker[] MagazineStickers =
    [
        new("Gold Star", "STAR_GOLD"), new("Pink Star", "STAR_PINK"), new("Star Burst", "STAR_BURST"), new("Twinkle Trio", "STAR_TRIO"),
        new("Big Heart", "HEART_BIG"), new("Heart Trio", "HEART_TRIO"), new("Glitter Heart", "HEART_GLITTER"), new("Heart Balloon", "HEART_BALLOON"),
        new("Heart Bubble", "BUBBLE_HEART"), new("Cloud Bubble", "BUBBLE_CLOUD"), new("Shout Burst", "BUBBLE_SHOUT"), new("Thought Bubble", "BUBBLE_THOUGHT"),
        new("Rosette Badge", "BADGE_ROSETTE"), new("Scallop Seal", "BADGE_SEAL"), new("Crown Badge", "BADGE_CROWN"), new("Lips Badge", "BADGE_LIPS"),
        new("Pink Price Tag", "TAG_PINK"), new("Gold Price Tag", "TAG_GOLD"),
        new("Sparkles", "SPARKLES"), new("Rainbow", "RAINBOW"), new("Butterfly", "BUTTERFLY"), new("Daisy", "DAISY"),
        new("Kiss Print", "KISS"), new("Diamond", "DIAMOND"), new("Party Shades", "SHADES"), new("Cherries", "CHERRIES"),
    ];

    /// <summary>
    /// Within this record Cat is a property of type AchCat, not the makeup enum of the same name.
    /// Type supplies three catalogue values: the integer Type, TypeAsString and the argument for
    /// the icon name.
    /// </summary>
    public sealed record Goal(AchType Type, AchCat Cat, int Coins, string Name, string Description);

    /// <summary>
    /// Achievements in the order they are written, 23 in all with 525 coins between them. AchType
    /// members without an entry, such as USE_A_PRESET_5 and LOOK_2_TWO_COMBOS, get no record. Each
    /// type is used once at present; a second entry with the same type would ask Naming for the
    /// same icon, and nothing here checks for that.
    /// </summary>
    public static readonly Goal[] Goals =
    [
        new(AchType.TAKE_A_TUTORIAL, AchCat.LEARNING, 20, "Eager Learner", "Watch one of the tutorials."),
        new(AchType.USE_HELP_FEATURE, AchCat.LEARNING, 10, "Help Seeker", "Open the help page."),
        new(AchType.USE_LIPSTICK, AchCat.CREATE_LOOKS, 10, "Perfect Pout", "Put on a lipstick."),
        new(AchType.USE_BLUSH, AchCat.CREATE_LOOKS, 10, "Rosy Cheeks", "Add a touch of blush."),
        new(AchType.ADD_FAKE_EYE_LASH, AchCat.CREATE_LOOKS, 10, "Flutter Up", "Add a pair of eye lashes."),
        new(AchType.ADD_EYE_SHADOW, AchCat.CREATE_LOOKS, 10, "Shadow Play", "Add an eye shadow."),
        new(AchType.ADD_A_WIG, AchCat.USE_CUSTOM_FEATURES, 15, "Hair Flip", "Try on a wig."),
        new(AchType.ADD_ACCESSORY_ITEM, AchCat.USE_CUSTOM_FEATURES, 10, "Accessorize!", "Add a wig or an accessory to your look."),
        new(AchType.ADD_TWO_ACCESSORY_ITEMS, AchCat.USE_CUSTOM_FEATURES, 20, "Double Up", "Wear two wigs or accessories at once."),
        new(AchType.LOOK_1_TWO_COMBOS, AchCat.CREATE_LOOKS, 10, "Combo Starter", "Make a look with two items."),
        new(AchType.LOOK_4_THREE_COMBOS, AchCat.CREATE_LOOKS, 20, "Triple Threat", "Make a look with three items."),
        new(AchType.LOOK_7_FOUR_COMBOS, AchCat.CREATE_LOOKS, 30, "Fab Four", "Make a look with four items."),
        new(AchType.LOOK_10_FIVE_COMBOS, AchCat.CREATE_LOOKS, 50, "High Five Glam", "Make a look with five items."),
        new(AchType.USE_A_PRESET_1, AchCat.CREATE_LOOKS, 15, "Style Starter", "Wear the first ready-made look."),
        new(AchType.USE_A_PRESET_2, AchCat.CREATE_LOOKS, 15, "Style Explorer", "Wear the second ready-made look."),
        new(AchType.USE_A_PRESET_3, AchCat.CREATE_LOOKS, 15, "Style Adventurer", "Wear the third ready-made look."),
        new(AchType.USE_A_PRESET_4, AchCat.CREATE_LOOKS, 15, "Style Icon", "Wear the fourth ready-made look."),
        new(AchType.SAVE_1_PROJECT, AchCat.SAVE_PROJECT, 20, "First Snap", "Save your first look."),
        new(AchType.SAVE_5_PROJECTS, AchCat.SAVE_PROJECT, 50, "Look Book", "Save five looks."),
        new(AchType.SAVE_10_PROJECTS, AchCat.SAVE_PROJECT, 100, "Style Archive", "Save ten looks."),
        new(AchType.USE_GREEN_SCREEN, AchCat.USE_CAMERA, 20, "Scene Stealer", "Pick a green-screen background."),
        new(AchType.USE_LIBRARY_PHOTO, AchCat.USE_CAMERA, 20, "My Own Scene", "Use one of your own photos as a background."),
        new(AchType.SHOOT_MAGAZINE_COVER, AchCat.USE_CAMERA, 30, "Cover Star", "Put one of your looks on a magazine cover."),
    ];
}
