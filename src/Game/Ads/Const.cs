namespace Upright.Game.Ads;

/// <summary>
/// Command codes of the native ads layer, the switching-state service's constants and the advertising
/// switches that service fills. The switches are plain statics, read and written on the main thread only.
/// </summary>
public static class Const
{
    /// <summary>Key of the success flag in a reply.</summary>
    public const string FLAG = "flag";
    public const string FLAG_TRUE = "1";
    public const string FLAG_FALSE = "0";

    public const int NATIVE_CMD_INIT = 1;
    public const int NATIVE_CMD_INIT_AD = 2;
    public const int NATIVE_CMD_HIDE_COVER = 3;
    public const int NATIVE_CMD_VIBRATE = 4;
    public const int NATIVE_CMD_SHOW_MORE = 5;
    public const int CMD_SHOW_VIEDO = 6;
    public const int CMD_SHOW_INTERSTITIAL = 7;
    public const int CMD_CLOSE_VIEDO = 8;
    public const int CMD_CLOSE_INTERSTITIAL = 9;
    public const int CMD_SHOW_BANNER = 10;
    public const int CMD_HIDE_BANNER = 11;
    public const int CMD_SHOW_VIEDO1 = 12;
    public const int CMD_CLICK_INTERSTITIAL = 14;
    public const int CMD_CLICK_YINSI = 30;
    public const int CMD_VIDEO_F = 53;

    public const int GAME_ID = 2196;
    public const int PLAT_ID = 106;
    public const int VERSION_CODE = 1100;

    /// <summary>Path of the switching-state endpoint, added when <see cref="SERVER_URL"/> names only a host.</summary>
    public const string SERVER_PATH = "/s/SwitchingState.aspx";

    /// <summary>Settings-store key read for the endpoint when the host gave none.</summary>
    public const string SERVER_URL_KEY = "server_url";

    /// <summary>
    /// The switching-state endpoint; the host fills it from the command line. Empty means no request:
    /// we ship no address of a service we do not run.
    /// </summary>
    public static string SERVER_URL { get; set; } = "";

    public static bool adShow;
    public static bool permanent_banner;
    public static bool inference_status;
    public static bool little_native_ad;
    public static bool box_status;
    public static bool table_screen;
    public static int table_screen_rate = 50;
    public static int table_screen_rate1 = 50;
    public static int interstitialRate;
    public static int notchHeight;
    public static bool forceToExit;
    public static bool excludeForce = true;
    public static bool autoVedio;

    /// <summary>
    /// Back to the start-up defaults, the endpoint too; the host calls it at launch (statics outlive a scene), so
    /// that one run's --server-url does not reach the next run in the same process.
    /// </summary>
    public static void ResetSwitches()
    {
        SERVER_URL = "";
        adShow = false;
        permanent_banner = false;
        inference_status = false;
        little_native_ad = false;
        box_status = false;
        table_screen = false;
        table_screen_rate = 50;
        table_screen_rate1 = 50;
        interstitialRate = 0;
        notchHeight = 0;
        forceToExit = false;
        excludeForce = true;
        autoVedio = false;
    }
}
