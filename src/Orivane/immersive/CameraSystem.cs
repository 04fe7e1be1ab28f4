using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The boat's cameras, one shown at a time, and the spectator's gestures passed to the shown one. On a touch
/// screen one finger turns, two pinch, a three-finger tap cycles; with a mouse a drag turns, the wheel zooms and
/// C cycles.
/// </summary>
public sealed class CameraSystem : Component
{
    /// <summary>Wheel notches as the pixels a pinch would spread.</summary>
    public const float WheelPixels = 40f;

    /// <summary>The cameras in the order the spectator cycles through them (scene).</summary>
    public CameraController[] _camerasList = [];

    /// <summary>Their targets (scene; the boat gives the ones it discovers instead).</summary>
    public Transform[] _cameraTargets = [];

    /// <summary>False while the interface is being dragged: gestures are ignored.</summary>
    public bool ActiveMove = true;

    public int _idCamActive;

    /// <summary>Raised with the shown camera's transform whenever the camera changes.</summary>
    public readonly TransformEvent OnChange = new();

    public CameraController? activeCamera { get; private set; }

    protected override void Start() => SetCamera(_idCamActive);

    /// <summary>Shows camera <paramref name="cameraID"/>: past the last it wraps to the first, below the first to the last.</summary>
    public void SetCamera(int cameraID)
    {
        if (_camerasList.Length == 0) return;
        _idCamActive = cameraID > _camerasList.Length - 1 ? 0 : cameraID < 0 ? _camerasList.Length - 1 : cameraID;
        foreach (var camera in _camerasList) camera.sceneObject.SetActive(false);
        activeCamera = _camerasList[_idCamActive];
        activeCamera.sceneObject.SetActive(true);
        OnChange.Invoke(activeCamera.transform);
    }

    public void SwitchCamera() => SetCamera(_idCamActive + 1);

    /// <summary>Gives cameras startindex… their targets, only when the targets fill the cameras to the last.</summary>
    public void SetTarget(Transform[]? targets, int startindex)
    {
        if (targets is not { Length: > 0 } || startindex + targets.Length != _camerasList.Length) return;
        for (int i = 0; i < targets.Length; i++)
            _camerasList[startindex + i].target = targets[i];
    }

    public void Setup() => SetTarget(_cameraTargets, 0);

    public void ControlCamera(Vector2 delta, float scroll, bool click)
    {
        foreach (var camera in _camerasList)
            if (camera.sceneObject.activeInHierarchy)
                camera.Move(delta.X, delta.Y, scroll, click);
    }

    protected override void Update()
    {
        if (!ActiveMove) return;
        if (Input.touchCount > 0)
            ReadTouches();
        else
            ReadPointer();
    }

    private void ReadTouches()
    {
        if (Input.touchCount == 1 && Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            ControlCamera(FixTouchDelta(Input.GetTouch(0)), 0f, true);
            return;
        }
        if (Input.touchCount == 2 && Input.GetTouch(0).phase == TouchPhase.Moved && Input.GetTouch(1).phase == TouchPhase.Moved)
        {
            Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
            float now = Vector2.Distance(a.position, b.position);
            float before = Vector2.Distance(a.position - FixTouchDelta(a), b.position - FixTouchDelta(b));
            ControlCamera(Vector2.Zero, now - before, true);
            return;
        }
        if (Input.touchCount == 3 && Input.GetTouch(2).phase == TouchPhase.Ended)
            SwitchCamera();
        ControlCamera(Vector2.Zero, 0f, true);
    }

    /// <summary>
    /// A finger's movement scaled to one frame: a device that reports touches apart from the frames would
    /// otherwise turn the camera by whatever happened to pile up since the finger's last event.
    /// </summary>
    public static Vector2 FixTouchDelta(Touch t)
    {
        float factor = GameTime.unscaledDeltaTime / t.deltaTime;
        return t.deltaPosition * (float.IsFinite(factor) ? factor : 1f);
    }

    private void ReadPointer()
    {
        if (Input.GetKeyDown(Key.C))
            SwitchCamera();
        Vector2 drag = Input.GetMouseButton(0) && !Input.pointerOverInterface ? Input.mouseDelta : Vector2.Zero;
        ControlCamera(drag, Input.mouseWheel * WheelPixels, true);
    }
}
