/*
 * Builds one full page that shows the controls and styles together, and returns its top element.
 * Build works from top to bottom: title, a card with settings, a scrolling grid of tiles, and the
 * action buttons docked to the lower edge. Positions are fixed offsets that fit together by hand,
 * so a changed height means moving what lies below it. Nothing here reacts to input or keeps
 * state; the caller owns the root and the optional photo.
 */
using System.Numerics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.Engine.Tests.UI;

/// <summary>A screen with every kind of element in the house style (render checks and the draw benchmark).</summary>
public static class DemoScreen
{
    /// <summary>
    /// Without a photo the tiles show gradients only, so the page needs no picture file.
    /// </summary>
    public static UIElement Build(UIElement root, Glowette.Engine.Graphics.Texture2D? photo = null)
    {
        var page = Ui.Element(root, "DemoScreen");
        Ui.Background(page);

        Ui.Title(page, "Title", "Glowette").DockTop(72, 120, 48, 48).FontSize = 112;
        var script = Ui.Label(page, "Subtitle", "your style studio", TextStyle.Script).DockTop(188, 72, 48, 48);
        script.Color = Palette.GlowPink;

        // A card with text and controls.
        var card = Ui.Panel(page, "SettingsPanel").DockTop(296, 792, 48, 48);
        // Offsets from here on count from the top of the card, not of the page. The card ends at
        // 296 + 792 = 1088, which leaves 32 before the tiles' heading at 1120.
        Ui.Label(card, "Heading", "Make it yours", TextStyle.Heading, Alignment.Left).DockTop(40, 56, 48, 48);
        Ui.Label(card, "Body", "Pick a doll, try on a look and save your favourite pictures to the album.", TextStyle.Body, Alignment.TopLeft)
            .DockTop(108, 100, 48, 48);
        var sw = Ui.Toggle(card, "SparkleToggle", "Sparkle filter").DockTop(224, 96, 48, 48);
        sw.IsOn = true;
        Ui.Toggle(card, "AlbumToggle", "Save to the album", ToggleStyle.Checkbox).DockTop(328, 96, 48, 48).IsOn = true;
        var chips = Ui.Row(card, "Chips", 24, Alignment.Left).DockTop(440, 88, 48, 48);
        // Sharing one group makes LipsChip the only chip that is on. It is looked up by name after
        // the loop, so renaming it there breaks the lookup.
        var group = new ToggleGroup();
        foreach (var (n, t) in new[] { ("EyesChip", "Eyes"), ("LipsChip", "Lips"), ("HairChip", "Hair") })
            Ui.Toggle(chips, n, t, ToggleStyle.Chip, group);
        ((Toggle)chips.Find("LipsChip")!).IsOn = true;
        Ui.Label(card, "IntensityCaption", "Intensity", TextStyle.Caption, Alignment.Left).DockTop(548, 40, 48, 48);
        var slider = Ui.Slider(card, "IntensitySlider", 0, 100, 65).DockTop(588, 72, 40, 40);
        slider.WholeNumbers = true;
        Ui.TextInput(card, "NameInput", "Name your look").DockTop(680, UiStyle.FieldHeight - 8, 48, 48);

        // A scrolling grid of tiles.
        Ui.Label(page, "TilesHeading", "Recent looks", TextStyle.Heading, Alignment.Left).DockTop(1120, 56, 56, 48);
        // Three tiles of 304 with two gaps of 24 take 960 across. Twelve tiles make four rows, 4 *
        // 304 + 3 * 24 = 1288 high, far more than the 340 shown, so the list has something to
        // scroll.
        var list = Ui.GridList(page, "LooksList", new Vector2(304, 304), new Vector2(24, 24), 3, new Thickness(4, 8, 4, 24));
        list.DockTop(1184, 340, 48, 48);
        var colours = new[] { Palette.GlowPink, Palette.Lilac, Palette.Peach, Palette.Mint, Palette.Gold, Palette.Berry };
        for (int i = 0; i < 12; i++)
        {
            var tile = Ui.Tile(list.Content, $"Tile{i}");
            // Six colours for twelve tiles: tile 6 starts again with the colour of tile 0.
            var c = colours[i % colours.Length];
            var art = tile.Add(new Image("Art")).Stretch(16, 16, 16, 72);
            art.CornerRadius = 20;
            art.SetGradient(Palette.Shade(c, 0.45f), c);
            // The picture lies on top of the tile, so it must let touches through for the tile to
            // get them. The dot below does the same.
            art.RaycastTarget = false;
            // Tiles 0, 3, 6 and 9 take the photo. They skip the dot, so the caption has to be
            // added before the continue.
            if (photo != null && i % 3 == 0)
            {
                art.Texture = photo;
                art.Color = Color.White;
                // Removes the gradient set above, and the white colour leaves the photo untinted.
                art.GradientTo = null;
                art.ScaleMode = ImageScaleMode.Fill;
                AddCaption(tile, i);
                continue;
            }
            var star = art.Add(new Image("Dot")).Centered(72, 72);
            star.Circle = true;
            star.Color = Palette.WithAlpha(Color.White, 0.85f);
            star.RaycastTarget = false;
            AddCaption(tile, i);
        }

        static void AddCaption(UIElement tile, int i)
        {
            var cap = Ui.Label(tile, "Caption", $"Look {i + 1}", TextStyle.Caption).DockBottom(12, 56, 16, 16);
            cap.Color = Palette.Ink;
        }

        // Actions.
        Ui.PrimaryButton(page, "TakePictureButton", "Take a picture").DockBottom(228, UiStyle.ButtonHeight, 48, 48);
        var row = Ui.Row(page, "BottomRow", 24, Alignment.Center).DockBottom(64, UiStyle.ButtonHeight, 48, 48);
        // No picture is given for the icon; a text label inside the button draws the arrow, and
        // the star further down works the same way.
        var back = Ui.IconButton(row, "BackButton", null);
        Ui.Label(back, "Glyph", "←", TextStyle.Heading).FontSize = 56;
        Ui.SecondaryButton(row, "GalleryButton", "Open gallery").WithSize(560, UiStyle.ButtonHeight);
        var cam = Ui.IconButton(row, "CameraButton", null, primary: true);
        var starGlyph = Ui.Label(cam, "Glyph", "★", TextStyle.Heading);
        starGlyph.FontSize = 56;
        starGlyph.Color = Color.White;
        // Height 1148 is the middle of the heading's row, 1120 + 56 / 2. The bar reaches from 56
        // to 416 in from the right edge, and the spinner, centred at 460 and 52 wide, stops 18
        // short of it.
        var progress = Ui.ProgressBar(page, "SaveProgress").AnchorAt(new Vector2(1, 0), new Vector2(1, 0.5f), 360, 20, -56, 1148);
        progress.Value = 0.62f;
        Ui.Spinner(page, "Spinner").AnchorAt(new Vector2(1, 0), new Vector2(0.5f, 0.5f), 52, 52, -460, 1148);
        return page;
    }
}
