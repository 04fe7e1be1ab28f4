using System.Globalization;
using SkiaSharp;

// Compares captured windows with their reference pictures. A pixel differs when one of its channels is off by more
// than the channel threshold; a picture fails when more than the given fraction of its pixels differ, or when its
// size changed. For each failure a diff picture is written beside the actual one: the reference faded to grey,
// the differing pixels in magenta.
// Usage: Orivane.Pictures CHANNEL_THRESHOLD MAX_FRACTION REFERENCE_DIR ACTUAL_DIR NAME...
if (args.Length < 5
    || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var threshold)
    || !double.TryParse(args[1], CultureInfo.InvariantCulture, out var maxFraction))
{
    Console.Error.WriteLine("Usage: Orivane.Pictures CHANNEL_THRESHOLD MAX_FRACTION REFERENCE_DIR ACTUAL_DIR NAME...");
    return 2;
}
var (referenceDir, actualDir) = (args[2], args[3]);
var failures = 0;
foreach (var name in args[4..])
{
    var actualPath = Path.Combine(actualDir, name + ".png");
    var diffPath = Path.Combine(actualDir, name + ".diff.png");
    using var reference = SKBitmap.Decode(Path.Combine(referenceDir, name + ".png"));
    using var actual = File.Exists(actualPath) ? SKBitmap.Decode(actualPath) : null;
    string verdict;
    if (reference is null || actual is null)
        verdict = reference is null ? "no reference picture" : "no capture";
    else if (reference.Width != actual.Width || reference.Height != actual.Height)
        verdict = $"size {actual.Width}x{actual.Height}, reference {reference.Width}x{reference.Height}";
    else
    {
        var (differing, largest, diffImage) = Compare(reference, actual, threshold);
        using var diff = diffImage;
        var fraction = (double)differing / (reference.Width * reference.Height);
        var figures = string.Create(CultureInfo.InvariantCulture, $"{differing} pixels differ ({fraction:P3}), largest channel difference {largest}");
        if (fraction <= maxFraction)
        {
            Console.WriteLine($"pictures: {name}: ok, {figures}");
            continue;
        }
        verdict = figures;
        using var png = diff.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(diffPath);
        png.SaveTo(file);
    }
    failures++;
    Console.WriteLine($"pictures: {name}: FAILED, {verdict}");
    Console.WriteLine($"    actual {actualPath}");
    if (File.Exists(diffPath)) Console.WriteLine($"    diff   {diffPath}");
}
return failures == 0 ? 0 : 1;

static (int differing, int largest, SKImage diff) Compare(SKBitmap reference, SKBitmap actual, int threshold)
{
    var (expected, seen) = (Rgba(reference), Rgba(actual));
    var diff = new byte[expected.Length];
    var (differing, largest) = (0, 0);
    for (var i = 0; i < expected.Length; i += 4)
    {
        var d = Math.Max(Math.Abs(expected[i] - seen[i]), Math.Max(Math.Abs(expected[i + 1] - seen[i + 1]), Math.Abs(expected[i + 2] - seen[i + 2])));
        largest = Math.Max(largest, d);
        var marked = d > threshold;
        if (marked) differing++;
        var grey = (byte)(160 + (expected[i] + expected[i + 1] + expected[i + 2]) / 12);
        (diff[i], diff[i + 1], diff[i + 2], diff[i + 3]) = marked ? ((byte)255, (byte)0, (byte)255, (byte)255) : (grey, grey, grey, (byte)255);
    }
    var info = new SKImageInfo(reference.Width, reference.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    return (differing, largest, SKImage.FromPixelCopy(info, diff));
}

static byte[] Rgba(SKBitmap bitmap)
{
    using var rgba = bitmap.Copy(SKColorType.Rgba8888);
    return rgba.Bytes;
}
