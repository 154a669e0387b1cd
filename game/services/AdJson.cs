namespace Korvane.Toolbelt;

/// <summary>An advertisement of one of the publisher's other games, as the cross-promotion service describes it.</summary>
public sealed class AdJson
{
    public string game_key = "";
    public int game_id;
    public int video_id;
    public int device_id;
    public string link = "";
    public string video = "";
    public string name = "";
}
