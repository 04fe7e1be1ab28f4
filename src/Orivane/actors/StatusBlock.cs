using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>The status block of a billboard or a label: it replaces the race figures while the boat has a status.</summary>
internal static class StatusBlock
{
    public static void Apply(string status, string date, string elapsedTimestr, SceneObject? infosGroup,
        SceneObject? infosStatusGroup, Text? statusText, Text? statusDate, Text? elapsedTime)
    {
        elapsedTime?.sceneObject.SetActive(false);
        if (status.Length == 0)
        {
            infosGroup?.SetActive(true);
            infosStatusGroup?.SetActive(false);
            return;
        }
        infosGroup?.SetActive(false);
        infosStatusGroup?.SetActive(true);
        if (statusText is not null)
            statusText.text = status;
        if (statusDate is not null)
            statusDate.text = date;
        if (elapsedTimestr.Length > 0 && elapsedTime is not null)
        {
            elapsedTime.sceneObject.SetActive(true);
            elapsedTime.text = elapsedTimestr;
        }
    }
}
