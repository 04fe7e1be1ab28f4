using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays;

namespace Orivane.Actors;

/// <summary>
/// Builds the actors' part of the player scene: the actor and category managers with their templates, the boats'
/// parents on the chart's two copies and on the globe, the billboards' canvas over the map and the ranking list.
/// </summary>
public static class ActorSceneBuilder
{
    /// <summary>The interface's reference screen, as the rest of the player's interface.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static ActorManager Build(MapManager maps, ActorSettings settings)
    {
        var root = new SceneObject("Actors");
        var templates = new SceneObject("ActorTemplates", root);

        var holder = new SceneObject("ActorManager", root);
        holder.SetActive(false);
        ActorManager actors = holder.AddComponent<ActorManager>();
        CategoryManager categories = new SceneObject("CategoryManager", root).AddComponent<CategoryManager>();
        actors.maps = maps;
        // A double click on a boat opens its immersive view; the map zooms on a double click elsewhere only.
        maps.clickTakenAt = point => ActorClick.Pick(point) is not null;
        actors.realBoatSize = BoatMesh.Length;
        actors.firstActorsToFollow = settings.firstActorsToFollow;
        actors.boatScreenFraction = settings.boatScreenFraction;
        actors._configActorsDesktop = actors._configActorsMobile = settings.Rendering(actors.realBoatSize, maps.map2D.chartView);

        if (ActorTemplates.BoatMaterial() is { } boat)
        {
            actors.boatTemplates = [.. Enumerable.Range(0, 3).Select(type => ActorTemplates.Boat(type, templates, boat))];
            var ghost = new Material(boat);
            actors.ghostTemplate = ActorTemplates.Ghost(templates, ghost);
        }
        actors.geoPolylineSimple = PolylineManager.CreateTemplate("TrackTemplate", templates);
        actors.geoPolylineGhost = PolylineManager.CreateTemplate("GhostTrackTemplate", templates);
        actors.geoPolylineGhost?.GetComponent<MeshRenderer>()?.material?.SetFloat("_DrawMode", 1f);

        Transform earth = maps.map3D.transform.Find("Earth") ?? maps.map3D.transform;
        actors.referenceBoat = [.. maps.map2D.chartCopies, earth];
        actors.referenceTrail = [.. maps.map2D.chartCopies, earth];
        actors.fleetMarksFrom = settings.fleetMarksFrom;
        actors.fleetMarks =
        [
            FleetMarks.Create("ChartFleetMarks", maps.map2D.chartCopies[0].sceneObject.layer, onGlobe: false),
            FleetMarks.Create("GlobeFleetMarks", earth.sceneObject.layer, onGlobe: true),
        ];

        Canvas billboards = Canvas("Billboards", -1);
        billboards.takesWheel = false; // the wheel over a boat's label or card zooms the map under it
        RectTransform all = Stretched("BillboardsRoot", billboards.sceneObject);
        actors.rootBillboards = all.sceneObject;
        actors.rootBillboard_2d = Stretched("Billboards2D", all.sceneObject).transform;
        actors.rootBillboard_3d = Stretched("Billboards3D", all.sceneObject).transform;
        actors.billboardTemplate = ActorTemplates.ActorBillboard(templates);
        actors.billboardGhostTemplate = ActorTemplates.GhostBillboard(templates);

        Canvas list = Canvas("Ranking", 0);
        RankingList.Build(list.sceneObject, actors, categories);
        float labelWidth = RankingList.Width - 16f;
        actors.labelTemplate = ActorTemplates.Label(templates, labelWidth);
        actors.labelTemplate_sponsor = ActorTemplates.Label(templates, labelWidth);
        holder.SetActive(true);
        return actors;
    }

    /// <summary>A canvas over the map laid out for the reference screen, drawn in <paramref name="order"/>.</summary>
    public static Canvas Canvas(string name, int order)
    {
        Canvas canvas = UIFactory.CreateCanvas(name, order);
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static RectTransform Stretched(string name, SceneObject parent)
    {
        RectTransform rect = UIFactory.CreateRect(name, parent);
        rect.Stretch();
        return rect;
    }
}
