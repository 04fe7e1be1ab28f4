namespace Orivane.Data;

/// <summary>The media list: photos, sounds and videos of each boat.</summary>
public sealed class Medias
{
    public ActorMedia[] skippers = [];
}

public sealed class ActorMedia
{
    public string id = "";
    public MediaObject[] medias = [];
}

public sealed class MediaObject
{
    /// <summary>1 opens a new media point; other values continue the current one.</summary>
    public int k;
    /// <summary>Minutes since 1970-01-01 UTC.</summary>
    public long ts;
    public string la = "";
    public string lo = "";
    public string t = "";
    public string url = "";
    public MediaLib lib = new();
}

public sealed class MediaLib
{
    public string fr = "";
    public string en = "";
}
