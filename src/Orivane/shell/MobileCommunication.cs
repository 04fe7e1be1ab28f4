using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The bridge to a hosting phone application; the desktop viewer has none, so each call says so once in the log.</summary>
public static class MobileCommunication
{
    /// <summary>Whether a hosting application is there to call: never on the desktop.</summary>
    public static bool HasHostingApplication => false;

    public const string NoHostMessage = "There is no hosting application on the desktop: its menu cannot open.";

    public static void OpenMenu() => Log.Info(NoHostMessage);
}
