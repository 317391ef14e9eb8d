using System.Numerics;
using System.Text.Json.Serialization;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>One photo with a doll's look, stickers and an optional replaced background.</summary>
public class Project : ICloneable<Project>
{
    public string Name = "";
    public DollTypes DollType;
    public List<Vector3>? FacePoints;
    public List<SelectedUnlockable> SelectedItems = new();
    public List<ProjectStickerInfo> SelectedStickers = new();
    public bool PresetSelected;
    public int PresetIndex;
    public string Version = "0";
    [JsonInclude] private Texture2D? _compositeTexture;
    [JsonInclude] private Texture2D? _photoTexture;
    [JsonInclude] private Texture2D? _thumbnailTexture;
    [JsonInclude] private Texture2D? _greenscreenTexture;
    [JsonInclude] private float _greenScreenIntensity = 0.5f;
    public bool UsesGreenScreen;
    /// <summary>
    /// The 68 tracked landmarks, normalised like <see cref="FacePoints"/>; the mask is fitted to them when the
    /// project is opened again. Older files have none: the 15 face points fit the mask then. Last, after the
    /// members older readers know.
    /// </summary>
    public List<Vector3>? Landmarks;
    /// <summary>The photo filter and its strength; older files have none and show the photo as taken. Last, after the members older readers know.</summary>
    public ProjectFilter? Filter;

    // The record owns its textures: replacing one destroys the one it held before.
    [JsonIgnore] public Texture2D? CompositeTexture { get => _compositeTexture; set => Replace(ref _compositeTexture, value); }
    [JsonIgnore] public Texture2D? PhotoTexture { get => _photoTexture; set => Replace(ref _photoTexture, value); }
    [JsonIgnore] public Texture2D? ThumbNailTexture { get => _thumbnailTexture; set => Replace(ref _thumbnailTexture, value); }
    [JsonIgnore] public Texture2D? GreenscreenTexture { get => _greenscreenTexture; set => Replace(ref _greenscreenTexture, value); }
    [JsonIgnore] public float GreenScreenIntensity { get => _greenScreenIntensity; set => _greenScreenIntensity = value; }

    internal static void Replace(ref Texture2D? field, Texture2D? value)
    {
        if (field != null && !ReferenceEquals(field, value)) field.Dispose();
        field = value;
    }

    /// <summary>A snapshot of the description for undo and redo; the textures are shared, not copied.</summary>
    public Project Clone()
    {
        var p = new Project
        {
            Name = Name,
            DollType = DollType,
            PresetIndex = PresetIndex,
            PresetSelected = PresetSelected,
            Version = Version,
            UsesGreenScreen = UsesGreenScreen,
            _greenScreenIntensity = _greenScreenIntensity,
            FacePoints = FacePoints == null ? null : new List<Vector3>(FacePoints),
            Landmarks = Landmarks == null ? null : new List<Vector3>(Landmarks),
            Filter = Filter?.Clone(),
            SelectedItems = SelectedItems.Select(s => s.Clone()).ToList(),
            SelectedStickers = SelectedStickers.Select(s => s.Clone()).ToList(),
            _compositeTexture = _compositeTexture,
            _photoTexture = _photoTexture,
            _thumbnailTexture = _thumbnailTexture,
            _greenscreenTexture = _greenscreenTexture,
        };
        return p;
    }

    public override string ToString() => $"Project {Name} ({DollType})";
}

/// <summary>A look applied to the photo layer: its name and strength (0..1).</summary>
public class ProjectFilter : ICloneable<ProjectFilter>
{
    public string Look = "";
    public float Strength = 1f;

    public ProjectFilter Clone() => new() { Look = Look, Strength = Strength };

    public override string ToString() => Look + " " + Strength.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A chosen item with its colour.</summary>
public class SelectedUnlockable : ICloneable<SelectedUnlockable>
{
    public Unlockable Unlockable = new();
    public MivoColor SelectedColor = new();

    /// <summary>Shares the catalogue item; copies the colour.</summary>
    public SelectedUnlockable Clone() => new()
    {
        Unlockable = Unlockable,
        SelectedColor = SelectedColor?.Clone()!,
    };
}

/// <summary>A sticker placed on a project's picture.</summary>
public class ProjectStickerInfo : ICloneable<ProjectStickerInfo>
{
    public Sticker Sticker = new();
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public int Index;

    /// <summary>Shares the catalogue sticker; copies the placement.</summary>
    public ProjectStickerInfo Clone() => new()
    {
        Sticker = Sticker,
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Index = Index,
    };
}

/// <summary>Not stored or read anywhere; kept for the shape of older layouts.</summary>
public class MagzineStickerStickerInfo
{
    public Sticker Sticker = new();
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public int Index;
}

public class ProjectContainer
{
    public List<Project> Projects = new();
}

/// <summary>A magazine cover: a project picture on one of ten layouts, a headline and stickers.</summary>
public class Magazine
{
    public string Name = "";
    public string TextFieldOne = "";
    public MagazineTypes Type;
    public List<MagazineStickerInfo> Stickers = new();
    [JsonInclude] private Texture2D? _render;
    [JsonInclude] private Texture2D? _composite;
    public string Version = "";

    [JsonIgnore] public Texture2D? Render { get => _render; set => Project.Replace(ref _render, value); }
    [JsonIgnore] public Texture2D? Composite { get => _composite; set => Project.Replace(ref _composite, value); }

    /// <summary>Lets go of a picture without destroying it (it has passed to another owner).</summary>
    internal void Detach(Texture2D texture)
    {
        if (ReferenceEquals(_render, texture)) _render = null;
        if (ReferenceEquals(_composite, texture)) _composite = null;
    }

    public override string ToString() => $"Magazine {Name} ({Type})";
}

public class MagazineStickerInfo
{
    public MagazineSticker MagazineSticker = new();
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public Vector2 SizeDelta;
    public int Index;
}

public class MagazineContainer
{
    public List<Magazine> Magazines = new();
}

/// <summary>One to four project pictures in a grid layout.</summary>
public class Collage
{
    public string Name = "";
    public CollageTypes Type;
    /// <summary>One picture per cell; in memory only.</summary>
    public Texture2D?[] Textures = Array.Empty<Texture2D?>();
    /// <summary>In memory only.</summary>
    public Texture2D? Thumb;
    public int NumTextures;
    public string Version = "";
    /// <summary>How each cell shows its picture, in cell order; missing entries show the picture centred.</summary>
    public CollageCellView[] Views = Array.Empty<CollageCellView>();

    public override string ToString() => $"Collage {Name} ({Type})";
}

/// <summary>The part of its picture a collage cell shows: the zoom (1: the picture just covers the cell) and the centre shown (0..1 of the picture).</summary>
public class CollageCellView
{
    public float Zoom = 1;
    public float X = 0.5f;
    public float Y = 0.5f;
}

public class CollageContainer
{
    public List<Collage> Collages = new();
}

/// <summary>A record that can copy itself.</summary>
public interface ICloneable<out T>
{
    T Clone();
}

public static class Extensions
{
    /// <summary>A new list of each item's clone, in order.</summary>
    public static List<T> Clone<T>(this IEnumerable<T> list) where T : ICloneable<T> =>
        list.Select(x => x.Clone()).ToList();
}
