using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The bridge to a hosting phone application; the desktop viewer has none, so each call says so once in the log.</summary>
public static class MobileCommunication
{
    public const string NoHostMessage = "There is no hosting application on the desktop: its menu cannot open.";

    public static void OpenMenu() => Log.Info(NoHostMessage);
}
