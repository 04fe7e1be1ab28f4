using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// The menu button of a hosting phone application: it opens that application's menu, and shows only where there
/// is one. On the desktop there never is, so the button stays hidden; the control channel's "OpenMenu" still calls it.
/// </summary>
public sealed class OpenMenuApp : Component
{
    protected override void Awake() => sceneObject.SetActive(MobileCommunication.HasHostingApplication);

    public void OpenMenu() => MobileCommunication.OpenMenu();
}
