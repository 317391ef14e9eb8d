/*
 * Remembers the last chosen doll through one component that is found or created in the scene on
 * demand. The first read loads and checks the stored number, and later reads use the field. A
 * write is checked too, then updates the field and saves, so field and store agree afterwards.
 */
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.App;

/// <summary>The setting several screens share: the doll the user chose last.</summary>
public class Globals : Component
{
    public const string ObjectName = "Globals";
    public const string LastSelectedDollKey = "LastSelectedDoll";

    private static Globals? _instance;
    private bool _lastSelectedDollLoaded;
    private DollTypes _lastSelectedDoll = DollTypes.Orvia;

    public static Globals Instance
    {
        get
        {
            // A destroyed component can still leave a non-null reference here, so both tests are
            // needed to get a live one.
            if (_instance == null || _instance.IsDestroyed)
                _instance = Scene.FindOrCreate<Globals>(ObjectName);
            return _instance;
        }
    }

    /// <summary>
    /// Read from the preference store on first use (a fresh install stores the first doll);
    /// written through at once.
    /// </summary>
    public DollTypes LastSelectedDoll
    {
        get
        {
            if (!_lastSelectedDollLoaded)
            {
                // Set before the lookup, so a missing or bad entry is handled once and not on each
                // read.
                _lastSelectedDollLoaded = true;
                if (PreferenceStore.HasKey(LastSelectedDollKey))
                {
                    int stored = PreferenceStore.GetInt(LastSelectedDollKey, -1);
                    if (IsDoll(stored))
                    {
                        _lastSelectedDoll = (DollTypes)stored;
                    }
                    else
                    {
                        Log.Warning($"Globals -> stored {LastSelectedDollKey} {stored} is not a doll, using {DollTypes.Orvia}");
                        _lastSelectedDoll = DollTypes.Orvia;
                        // Replaces the bad number, so the next run loads a valid one.
                        Store(_lastSelectedDoll);
                    }
                }
                else
                {
                    Store(_lastSelectedDoll);
                }
            }
            return _lastSelectedDoll;
        }
        set
        {
            if (!IsDoll((int)value))
            {
                Log.Warning($"Globals -> {value} is not a doll, {LastSelectedDollKey} left at {_lastSelectedDoll}");
                return;
            }
            _lastSelectedDoll = value;
            _lastSelectedDollLoaded = true;
            Store(value);
        }
    }

    /// <summary>
    /// The range test relies on Orvia being the lowest value and Kelbi the highest; a doll numbered
    /// above Kelbi is refused until this bound moves.
    /// </summary>
    private static bool IsDoll(int value) => value >= (int)DollTypes.Orvia && value <= (int)DollTypes.Kelbi;

    private static void Store(DollTypes doll)
    {
        PreferenceStore.SetInt(LastSelectedDollKey, (int)doll);
        PreferenceStore.Save();
    }
}
