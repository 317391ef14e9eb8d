using Glowette.Engine;

namespace Glowette.Data;

// The messages the data layer itself broadcasts or listens to (documents, progress, coins).

/// <summary>An achievement was completed just now.</summary>
public class AchievementUnlockedMessage : Message
{
    public Achievement Achievement;

    public AchievementUnlockedMessage(Achievement achievement) { Achievement = achievement; }
}

/// <summary>Wipe all achievement progress.</summary>
public class ResetAchievementsMessage : Message
{
}

/// <summary>The new coin balance.</summary>
public class CoinsUpdatedMessage : Message
{
    public int Coins;

    public CoinsUpdatedMessage(int coins) { Coins = coins; }
}

/// <summary>An item's locked state was set: refresh its lock marks.</summary>
public class UnlockableStateChangeMessage : Message
{
    public Unlockable Unlockable;

    public UnlockableStateChangeMessage(Unlockable unlockable) { Unlockable = unlockable; }
}

/// <summary>Wipe all unlock progress.</summary>
public class ResetUnlockablesMessage : Message
{
}

/// <summary>The open project changed; read it from the project manager.</summary>
public class ProjectOpenedMessage : Message
{
}

/// <summary>No project is open any more.</summary>
public class ProjectUnloadedMessage : Message
{
}

public class MagazineOpenedMessage : Message
{
}

public class MagazineUnloadedMessage : Message
{
}

public class CollageOpenedMessage : Message
{
}

public class CollageUnloadedMessage : Message
{
}
