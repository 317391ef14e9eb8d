using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>The store's picture names, and loading them without failing on a missing one.</summary>
public static class StoreArt
{
    public const string Coin = "App/coin";
    public const string CoinLarge = "App/coin_large";
    public const string Lock = "App/lock_white";
    public const string Unlocked = "App/unlocked";
    public const string Medal = "App/medal";

    /// <summary>The round avatar of a doll ("illustrations/ORVIA_avatar"), or null for any other value.</summary>
    public static string? AvatarPath(DollTypes doll) =>
        IsDoll(doll) ? "illustrations/" + doll.ToString().ToUpperInvariant() + "_avatar" : null;

    /// <summary>The store's portrait card of a doll ("illustrations/ORVIA_portrait").</summary>
    public static string? PortraitPath(DollTypes doll) =>
        IsDoll(doll) ? "illustrations/" + doll.ToString().ToUpperInvariant() + "_portrait" : null;

    private static bool IsDoll(DollTypes doll) => doll >= DollTypes.Orvia && doll <= DollTypes.Kelbi;

    /// <summary>The badge of a category ("Catagories/Icon_MakeUp_Lip_UnLock"); none for foundation and unknown.</summary>
    public static string? CatagoryIconPath(UnlockableCatagoryTypes type, bool locked = false)
    {
        string? stem = type switch
        {
            UnlockableCatagoryTypes.EYE_LINER => "EyeLiner",
            UnlockableCatagoryTypes.EYE_BROW => "Eyebrow",
            UnlockableCatagoryTypes.EYE_LASH => "Eyelash",
            UnlockableCatagoryTypes.EYE_SHADOW => "Eyeshadow",
            UnlockableCatagoryTypes.BLUSH => "Brush",
            UnlockableCatagoryTypes.LIPSTICK => "Lip",
            UnlockableCatagoryTypes.ACCESSORY => "Sunglasses",
            UnlockableCatagoryTypes.HAIR => "Hair",
            _ => null,
        };
        return stem == null ? null : "Catagories/Icon_MakeUp_" + stem + (locked ? "_Lock" : "_UnLock");
    }

    /// <summary>Loads a picture; null when the path is null or the picture is missing or unreadable.</summary>
    public static Texture2D? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return EngineResources.HasTexture(path) ? EngineResources.LoadTexture(path) : null;
        }
        catch (Exception e)
        {
            Glowette.Engine.Log.Error("StoreArt -> cannot load " + path + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>The small pictures every tile and row shows (coin, lock, badge, medal), loaded once and shared.</summary>
public sealed class StoreArtSet : IDisposable
{
    public readonly Texture2D? Coin = StoreArt.Load(StoreArt.Coin);
    public readonly Texture2D? Lock = StoreArt.Load(StoreArt.Lock);
    public readonly Texture2D? Unlocked = StoreArt.Load(StoreArt.Unlocked);
    public readonly Texture2D? Medal = StoreArt.Load(StoreArt.Medal);

    public void Dispose()
    {
        Coin?.Dispose();
        Lock?.Dispose();
        Unlocked?.Dispose();
        Medal?.Dispose();
    }
}

/// <summary>The elements the store, its dialog and its pop-up are built from, in the app's style.</summary>
internal static class StoreUi
{
    public static Label Text(UIElement parent, string name, string text, TextStyle style, Alignment align = Alignment.Center, Color? color = null)
    {
        var l = Ui.Label(parent, name, text, style, align);
        l.RaycastTarget = false;
        l.AutoShrink = true;
        l.MinFontSize = 22;
        if (color != null) l.Color = color.Value;
        return l;
    }

    /// <summary>A picture that lets touches through; transparent until it has a texture.</summary>
    public static Image Picture(UIElement parent, string name, Texture2D? texture = null)
    {
        var i = Ui.Image(parent, name, texture);
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>Shows a texture in an image, or nothing when there is none.</summary>
    public static void SetPicture(Image image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Color = texture == null ? Color.Blank : Color.White;
    }

    /// <summary>A round pink button with a white line icon from "UI/...".</summary>
    public static Button RoundButton(UIElement parent, string name, string icon, float x, float y, float size = Theme.IconButtonSize)
    {
        var b = parent.Add(new Button(name)).Place(x, y, size, size);
        b.Circle = true;
        b.SetGradient(Palette.GlowPink, Palette.Berry);
        b.Shadow = Theme.ButtonShadow;
        var tex = StoreArt.Load("UI/" + icon);
        var i = Ui.Icon(b, "Icon", tex, Color.White, size * 0.55f);
        b.Icon = i;
        return b;
    }

    /// <summary>The coin balance pill: a coin and a <see cref="CoinsText"/> label.</summary>
    public static UIElement CoinBalance(UIElement parent, string name, float x, float y, float w = 264, float h = 96)
    {
        var pill = parent.Add(new Image(name)).Place(x, y, w, h);
        pill.Color = Color.White;
        pill.Circle = true;
        pill.Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.25f), new Vector2(0, 8), 20);
        pill.RaycastTarget = false;
        var coin = Picture(pill, "CoinIcon", StoreArt.Load(StoreArt.Coin)).Place(14, (h - 72) / 2, 72, 72);
        coin.ScaleMode = ImageScaleMode.PreserveAspect;
        var label = Text(pill, "CoinsLabel", "0", TextStyle.Button, Alignment.Left).Place(98, 0, w - 118, h);
        label.Wrap = false;
        label.AddComponent<CoinsText>();
        return pill;
    }
}
