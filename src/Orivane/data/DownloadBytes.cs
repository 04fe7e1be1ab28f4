namespace Orivane.Data;

/// <summary>
/// Starts one download of <paramref name="url"/>; exactly one of <paramref name="done"/> (with the body) or
/// <paramref name="fail"/> (with the error text) is called later, on the main thread.
/// </summary>
public delegate void DownloadBytes(string url, Action<byte[]> done, Action<string> fail);
