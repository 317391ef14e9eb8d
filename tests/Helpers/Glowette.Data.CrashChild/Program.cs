using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

// The child of the crash tests: saves documents in a loop until it is killed. Before each save it
// prints "BEGIN kind index version", after it "DONE kind index version". Every picture of version v
// is one flat colour whose red is CrashCode(v); the description carries v too (a collage only v / 6 modulo 4: the count of its saves).
//   args: DATA_DIR FIRST_VERSION [split]
if (args.Length < 2) { Console.Error.WriteLine("usage: DATA_DIR FIRST_VERSION [split]"); return 2; }
Log.Console = false;
DataFolder.Use(args[0]);
if (args.Length > 2 && args[2] == "split") DocumentStores.SplitThresholdBytes = 0;
CatalogueContainer.Create(achievements: new Achievements
{
    Goals =
    {
        new Achievement { Type = AchievementTypes.SAVE_1_PROJECT },
        new Achievement { Type = AchievementTypes.SAVE_5_PROJECTS },
        new Achievement { Type = AchievementTypes.SAVE_10_PROJECTS },
    },
});
// widen the moments between renames so that kills land there too
SaveJournal.AfterEachMove = () => Thread.Sleep(1);
int version = int.Parse(args[1]);
Console.WriteLine("READY");
for (; ; version++)
{
    int kind = version % 3, index = version / 3 % 2;
    string name = "2026010100000" + (kind * 2 + index);
    Console.WriteLine($"BEGIN {kind} {index} {version}");
    bool ok = kind switch
    {
        0 => Projects.SaveWithPictures(new Project
        {
            Name = name, PresetIndex = version, UsesGreenScreen = true,
            PhotoTexture = Flat(version, 120, 200), CompositeTexture = Flat(version, 120, 200), GreenscreenTexture = Flat(version, 120, 200),
        }),
        1 => Magazines.SaveWithPictures(new Magazine { Name = name, TextFieldOne = "v" + version }, Flat(version, 120, 200), Flat(version, 120, 200)),
        _ => Collages.SaveWithPictures(new Collage { Name = name, Type = (CollageTypes)(version / 6 % 4), NumTextures = 2 }, Flat(version, 120, 200),
            new[] { Flat(version, 64, 64), Flat(version, 64, 64) }),
    };
    if (!ok) { Console.WriteLine($"FAILED {kind} {index} {version}"); return 1; }
    Console.WriteLine($"DONE {kind} {index} {version}");
}

static Texture2D Flat(int version, int w, int h)
{
    var t = new Texture2D(w, h);
    byte red = (byte)(40 + version * 7 % 180);
    for (int y = 0; y < h; y++)
    {
        var row = t.Row(y);
        for (int x = 0; x < w; x++) { row[x * 4] = red; row[x * 4 + 1] = 90; row[x * 4 + 2] = 160; row[x * 4 + 3] = 255; }
    }
    return t;
}
