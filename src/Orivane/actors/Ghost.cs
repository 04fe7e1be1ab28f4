using Orivane.Engine;
using Orivane.Overlays;
using Orivane.Timeline;

namespace Orivane.Actors;

/// <summary>
/// A ghost boat: a reference track from the configuration, drawn like a boat without ranking. It moves with the
/// race clock on its own positions but has no label, no ranking record and no selection.
/// </summary>
public sealed class Ghost : GenericActor
{
    /// <summary>A ghost's model is drawn see-through.</summary>
    public const float ModelAlpha = 0.55f;

    public Data.Ghost _json;

    public Ghost(List<ObjectInstance> models, List<GenericBillboard> billboards, GeoPolyline? trail, Data.Ghost json)
        : base(models, billboards, trail)
    {
        _json = json;
    }

    public string Id => _json.id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateJSON(Data.Ghost actorJSON)
    {
        _json = actorJSON;
        setName(actorJSON.short_name);
        setColor(ColorUtility.HexToColor(actorJSON.color));
    }

    public override void setName(string name)
    {
        foreach (GenericBillboard billboard in _billboards)
        {
            if (billboard.name_small is not null)
                billboard.name_small.text = name;
        }
    }

    public override void setColor(Color color)
    {
        foreach (ObjectInstance copy in _models)
            copy.material?.SetColor("_Color", color.WithAlpha(color.a * ModelAlpha));
        foreach (GenericBillboard billboard in _billboards)
        {
            if (billboard.color_small is not null)
                billboard.color_small.color = color;
        }
        _trail?.SetColor(color);
    }
}
