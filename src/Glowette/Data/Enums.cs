/*
 * Defines the sets of named choices the app works with. DollTypes, MagazineTypes and CollageTypes
 * are fields of saved records, and DataJson writes enums as integers, so their numbers are part of
 * the file format: renaming a member leaves saved files readable, while renumbering changes what
 * they mean. A field missing from a file stays at 0, which is the first real choice and not
 * UNKOWN.
 */
namespace Glowette.Data;

public enum DollTypes
{
    Orvia = 0,
    Belsa = 1,
    Cadri = 2,
    Fenji = 3,
    Jorra = 4,
    Kelbi = 5,
    UNKOWN = 6,
}

/// <summary>The face models that carry feature-point layouts; each doll uses one.</summary>
public enum DollModels
{
    African = 0,
    American = 1,
    Asian = 2,
    /// <summary>
    /// Equals the number of models before it, so a further model would take the value 3 and move
    /// Count to 4.
    /// </summary>
    Count = 3,
}

public enum UnlockableCatagoryTypes
{
    EYE_LINER = 0,
    EYE_BROW = 1,
    EYE_LASH = 2,
    FOUNDATION = 3,
    EYE_SHADOW = 4,
    BLUSH = 5,
    LIPSTICK = 6,
    ACCESSORY = 7,
    HAIR = 8,
    UNKOWN = 9,
}

public enum StickerCatagoryTypes
{
    HAIR = 0,
    ACCESSORY = 1,
    UNKOWN = 2,
}

/// <summary>
/// The names run one ahead of the stored numbers: TEN is written to the JSON as 9.
/// </summary>
public enum MagazineTypes
{
    ONE = 0,
    TWO = 1,
    THREE = 2,
    FOUR = 3,
    FIVE = 4,
    SIX = 5,
    SEVEN = 6,
    EIGHT = 7,
    NINE = 8,
    TEN = 9,
    UNKOWN = 10,
}

public enum CollageTypes
{
    ONE = 0,
    TWO = 1,
    THREE = 2,
    FOUR = 3,
}

/// <summary>Achievement goals; 4 is not used.</summary>
public enum AchievementTypes
{
    TAKE_A_TUTORIAL = 0,
    USE_HELP_FEATURE = 1,
    USE_LIPSTICK = 2,
    ADD_A_WIG = 3,
    USE_BLUSH = 5,
    CHANGE_CONTOUR = 6,
    ADD_FAKE_EYE_LASH = 7,
    ADD_EYE_SHADOW = 8,
    USE_A_FILTER = 9,
    USE_A_LAYOUT = 10,
    USE_A_PRESET_1 = 11,
    USE_A_PRESET_2 = 12,
    USE_A_PRESET_3 = 13,
    USE_A_PRESET_4 = 14,
    USE_A_PRESET_5 = 15,
    ADD_ACCESSORY_ITEM = 16,
    ADD_TWO_ACCESSORY_ITEMS = 17,
    LOOK_1_TWO_COMBOS = 18,
    LOOK_2_TWO_COMBOS = 19,
    LOOK_3_TWO_COMBOS = 20,
    LOOK_4_THREE_COMBOS = 21,
    LOOK_5_THREE_COMBOS = 22,
    LOOK_6_THREE_COMBOS = 23,
    LOOK_7_FOUR_COMBOS = 24,
    LOOK_8_FOUR_COMBOS = 25,
    LOOK_9_FOUR_COMBOS = 26,
    LOOK_10_FIVE_COMBOS = 27,
    SAVE_1_PROJECT = 28,
    SAVE_5_PROJECTS = 29,
    SAVE_10_PROJECTS = 30,
    USE_GREEN_SCREEN = 31,
    SHOOT_MAGAZINE_COVER = 32,
    USE_LIBRARY_PHOTO = 33,
    UNKNOWN = 34,
}

public enum AchievementCatagories
{
    LEARNING = 0,
    USE_CUSTOM_FEATURES = 1,
    CREATE_LOOKS = 2,
    SAVE_PROJECT = 3,
    USE_CAMERA = 4,
    UNKOWN = 5,
}
