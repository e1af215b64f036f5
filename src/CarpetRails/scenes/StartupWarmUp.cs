using CarpetRails.Content;
using CarpetRails.Content.Sounds;
using CarpetRails.Data;

namespace CarpetRails.Scenes;

/// <summary>
/// While the window opens (most of which is the graphics driver's own work), other threads get done what
/// the entrance's first frame would otherwise wait for: the sounds start synthesizing, and the save-file
/// reader and writer are run once over the first-run data so their code is compiled by the time the
/// real save file is read. Nothing here touches the disk or any world.
/// </summary>
public static class StartupWarmUp
{
    public static void Begin()
    {
        _ = SoundList.SharedClips;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            // A warm-up that fails costs nothing but the time it would have saved.
            try { _ = GameDataReader.Read(GameDataWriter.ToBytes(FirstRunData.Create())); }
            catch (Exception) { }
        });
    }
}
