namespace Orivane.Data;

/// <summary>The team file: customises the viewer for one team.</summary>
public sealed class TeamJson
{
    public uint rights;
    public int actor_id = -1;
    public string logo = "";
    public string immersive = "aucun";
}
