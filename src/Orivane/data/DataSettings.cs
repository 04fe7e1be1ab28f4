namespace Orivane.Data;

/// <summary>
/// The download settings the map scene gives the data manager (their values are in the scene settings): host
/// labels and domain of the servers, the folders of each kind of file, the poll period, and the base URLs given
/// on the command line (which, when set, replace the host labels).
/// </summary>
public sealed class DataSettings
{
    public string urlRoot = "";
    public string urlNotify = "";
    public string serverDomain = "";
    public string subdirectoryPosition = "";
    public string subdirectoryWind = "";
    public string subdirectoryConfig = "";
    public string directoryStream = "";
    public float frequencyFilesSeconds = 30f;

    /// <summary>Data base URL ("--server"); empty: composed from <see cref="urlRoot"/> and <see cref="serverDomain"/>.</summary>
    public string dataBaseUrl = "";

    /// <summary>Files-index base URL ("--index"); empty: the data base URL when one is given, else composed from <see cref="urlNotify"/>.</summary>
    public string indexBaseUrl = "";

    public void ApplyTo(DataManager data)
    {
        data._urlRoot = urlRoot;
        data._urlNotify = urlNotify;
        data._serverDomain = serverDomain;
        data._subdirectoryPosition = subdirectoryPosition;
        data._subdirectoryWind = subdirectoryWind;
        data._subdirectoryConfig = subdirectoryConfig;
        data._directoryStream = directoryStream;
        data._frequencyFilesSeconds = frequencyFilesSeconds;
        data._dataBaseUrl = dataBaseUrl;
        data._indexBaseUrl = indexBaseUrl;
    }

    /// <summary>An absolute http or https URL without query or fragment, ending with "/".</summary>
    public static bool TryBaseUrl(string url, out string baseUrl, out string error)
    {
        baseUrl = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            error = "not an absolute http or https URL";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
            error = "a base URL has no query or fragment";
        else if (uri.UserInfo.Length > 0)
            error = "user information in a URL is not accepted";
        else
        {
            baseUrl = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
            error = "";
            return true;
        }
        return false;
    }
}
