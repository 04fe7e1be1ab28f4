/*
 * Assembles the map objects in one static call and returns the manager that drives them. Build
 * makes a root with a chart branch and a globe branch, gives each its own camera and map
 * component, and copies the values of MapSettings into them. Layers decide which camera draws
 * what. The manager comes last because it needs references to both maps, and its OnEnable reads
 * those maps, the start view and the view lists, so they must be set before it runs.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Maps;

/// <summary>
/// Builds the map objects of the player scene: the chart with its camera and its two content copies, the globe
/// with its rig and camera, and the map manager that drives them.
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>The layer of the globe and its content, seen only by the globe's camera.</summary>
    public const int GlobeLayer = 8;

    /// <summary>The layer of the satellite look's bake, seen by no map camera.</summary>
    public const int BakeLayer = 9;

    public static MapManager Build(MapSettings settings)
    {
        var root = new SceneObject("Maps");

        var chart = new SceneObject("Chart", root);
        var chartCameraObject = new SceneObject("ChartCamera", chart);
        chartCameraObject.tag = Camera.MainCameraTag;
        chartCameraObject.transform.localPosition = new Vector3(0, ChartView.CameraHeight, 0);
        // Looking straight down, screen up towards north (+z).
        chartCameraObject.transform.localEulerAngles = new Vector3(90, 0, 0);
        var chartCamera = chartCameraObject.AddComponent<Camera>();
        chartCamera.orthographic = true;
        chartCamera.nearClipPlane = 0.1f;
        chartCamera.farClipPlane = 100f;
        // Everything but bits 8 and 9: the mask clears 256 + 512 = 768, so globe content put on
        // another layer would show up in the chart.
        chartCamera.cullingMask = ~(1 << GlobeLayer | 1 << BakeLayer);
        var chartContent = new SceneObject("ChartContent", chart);
        var copies = new Transform[Map2D.copyOffsets.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            // Copy i sits at copyOffsets[i]; every index after 0 is named ChartEast, so the names
            // fit two offsets only.
            var copy = new SceneObject(i == 0 ? "ChartWest" : "ChartEast", chartContent);
            copy.transform.localPosition = new Vector3(Map2D.copyOffsets[i], 0, 0);
            copies[i] = copy.transform;
        }
        var map2D = chart.AddComponent<Map2D>();
        map2D.view = chartCamera;
        map2D.chartCopies = copies;
        // With the default 0.05 as half-height, the closest view spans 0.1 units from bottom to
        // top.
        map2D.Apply(new ChartView { minZoom = settings.chartMinZoom });
        map2D.zoomSpeed = settings.chartZoomSpeed;
        map2D.smoothSpeed = settings.chartSmoothSpeed;

        var globe = new SceneObject("Globe", root);
        var rig = new SceneObject("GlobeRig", globe);
        var globeCameraObject = new SceneObject("GlobeCamera", rig);
        globeCameraObject.tag = Camera.MainCameraTag;
        var globeCamera = globeCameraObject.AddComponent<Camera>();
        globeCamera.nearClipPlane = 0.01f;
        globeCamera.farClipPlane = 20f;
        globeCamera.cullingMask = 1 << GlobeLayer;
        // The globe's camera draws layer 8 alone, so without this layer the earth would be missing
        // from its view.
        var earth = new SceneObject("Earth", globe) { layer = GlobeLayer };
        var map3D = globe.AddComponent<Map3D>();
        map3D.view = globeCamera;
        map3D.rootCamera = rig.transform;
        map3D.Apply(new GlobeView
        {
            minZoom = settings.globeMinZoom,
            maxZoom = settings.globeMaxZoom,
            cameraDistance = settings.globeCameraDistance,
        });
        map3D.zoomSpeed = settings.globeZoomSpeed;
        map3D.smoothSpeed = settings.globeSmoothSpeed;
        map3D.RotationSpeed = settings.globeRotationSpeed;
        map3D.smoothTime = settings.globeSmoothTime;
        map3D.yMinLimit = settings.globePitchMin;
        map3D.yMaxLimit = settings.globePitchMax;

        var manager = root.AddComponent<MapManager>();
        manager.map2D = map2D;
        manager.map3D = map3D;
        map2D.manager = map3D.manager = manager;
        // Must be one of the two instances above, since the manager tells chart from globe by
        // reference.
        manager.currentMap = settings.startOnGlobe ? map3D : map2D;
        manager.swapPercentZoom = settings.swapPercentZoom;
        manager.clampValuesZoom = settings.clampValuesZoom;
        manager.startCenter = settings.startCenter;
        manager.startZoomPercent = settings.startZoomPercent;
        // The objects carrying Map2D and Map3D stay out of these lists: a switch turns off only
        // cameras and content, while the manager goes on updating both maps each frame.
        manager.only2D.AddRange([chartCameraObject, chartContent]);
        manager.only3D.AddRange([globeCameraObject, earth]);
        return manager;
    }
}
