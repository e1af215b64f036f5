namespace CarpetRails.Data;

/// <summary>What the start found in the save file.</summary>
public enum SaveLoadOutcome
{
    /// <summary>The save file was read as it was written (or there was none yet).</summary>
    Loaded,
    /// <summary>The save file was damaged; the backup, one save older, was taken.</summary>
    BackupTaken,
    /// <summary>The save file was damaged and no backup could be read; the game starts anew.</summary>
    FirstRunTaken,
    /// <summary>The save file changed on the disk since it was written and no sound backup was there; it was used as it reads.</summary>
    DoubtfulLoaded,
    /// <summary>The save file could not be read at all (the system refused it, or it is no ordinary file); it was left alone.</summary>
    Unreadable,
}

/// <summary>
/// What happened to the saved game at start and whether saving is off, in words for the player. The
/// entrance menu tells the player once; the log has the details.
/// </summary>
public sealed class SaveLoadReport
{
    public SaveLoadOutcome Outcome { get; internal set; } = SaveLoadOutcome.Loaded;

    /// <summary>Saving is off until the game restarts, so the file on the disk is never written over.</summary>
    public bool SavingOff { get; internal set; }

    /// <summary>Why the file could not be read, when it could not (the system's words).</summary>
    public string Reason { get; internal set; }

    /// <summary>The name of the file kept aside, when one was.</summary>
    public string KeptAs { get; internal set; }

    /// <summary>Whether the player has been told.</summary>
    public bool Told { get; private set; }

    /// <summary>There is something the player should hear about and has not yet.</summary>
    public bool NeedsTelling => !Told && (Outcome != SaveLoadOutcome.Loaded || SavingOff);

    public void MarkTold() => Told = true;

    /// <summary>The notice for the player, or null when all went well.</summary>
    public string PlayerMessage
    {
        get
        {
            string what = Outcome switch
            {
                SaveLoadOutcome.BackupTaken => "Your saved game was damaged, so the backup from the save before it was loaded.",
                SaveLoadOutcome.FirstRunTaken => "Your saved game was damaged and there was no backup to take, so a new game begins.",
                SaveLoadOutcome.DoubtfulLoaded => "Your saved game changed on the disk since it was saved and may be damaged. It was loaded as it reads.",
                SaveLoadOutcome.Unreadable => Reason != null
                    ? $"Your saved game could not be read ({Reason}). It was left as it is."
                    : "Your saved game could not be read just now. It was left as it is.",
                _ => null,
            };
            if (what != null && KeptAs != null) what += $" The damaged file was kept as {KeptAs}.";
            if (SavingOff) what = (what != null ? what + " " : "") + "Nothing will be saved until you restart the game.";
            return what;
        }
    }
}
