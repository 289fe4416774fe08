namespace Orvio.Shell;

/// <summary>Reads the phone's media volume (the focus page warns when its music would not be heard).</summary>
public static class AndroidSystemUtil
{
    /// <summary>
    /// The music stream's current volume as the system counts it (0 is silent), or -1 where it
    /// cannot be read: off a phone, or when reading fails (logged at information level).
    /// </summary>
    public static int GetCurrentVolume()
    {
        var engine = GameEngine.Current;
        try
        {
            return engine.Services.MediaVolume.GetMusicVolume();
        }
        catch (Exception exception)
        {
            engine.Log.Info("读取媒体音量失败：" + exception.Message);
            return -1;
        }
    }
}
