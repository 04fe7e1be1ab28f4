namespace Orivane.Timeline;

/// <summary>Array helpers.</summary>
public static class Array
{
    /// <summary>A copy of <c>src[startIndex]</c> … <c>src[endIndex - 1]</c>.</summary>
    public static T[] Subarray<T>(T[] src, int startIndex, int endIndex) => src[startIndex..endIndex];
}
