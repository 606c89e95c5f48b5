// Checks that a PNG screenshot shows a picture: it decodes, has the expected size and is not one flat colour.
// usage: dotnet run .ci/check-screenshot.cs -- FILE [WIDTH HEIGHT]
using System.IO.Compression;

// Exits with 2 for missing arguments, 1 for a rejected picture and 0 for a pass; a WIDTH given
// without HEIGHT is not compared.
if (args.Length < 1) { Console.Error.WriteLine("usage: check-screenshot FILE [WIDTH HEIGHT]"); return 2; }
var bytes = File.ReadAllBytes(args[0]);
if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') { Console.Error.WriteLine($"{args[0]}: not a PNG"); return 1; }
int width = 0, height = 0, colorType = 0, depth = 0;
// The IDAT chunks are consecutive pieces of one zlib stream, so they are joined before inflating.
var idat = new MemoryStream();
for (var p = 8; p + 8 <= bytes.Length;)
{
    var len = (bytes[p] << 24) | (bytes[p + 1] << 16) | (bytes[p + 2] << 8) | bytes[p + 3];
    var type = System.Text.Encoding.ASCII.GetString(bytes, p + 4, 4);
    if (type == "IHDR")
    {
        width = (bytes[p + 8] << 24) | (bytes[p + 9] << 16) | (bytes[p + 10] << 8) | bytes[p + 11];
        height = (bytes[p + 12] << 24) | (bytes[p + 13] << 16) | (bytes[p + 14] << 8) | bytes[p + 15];
        depth = bytes[p + 16];
        colorType = bytes[p + 17];
    }
    else if (type == "IDAT") idat.Write(bytes, p + 8, len);
    // Steps over the data plus 12 bytes: length, type and CRC.
    p += 12 + len;
}
// The unfiltering below assumes 3 or 4 one-byte channels. Without an IHDR the depth stays 0 and is
// refused here too.
if (depth != 8 || (colorType != 2 && colorType != 6)) { Console.Error.WriteLine($"{args[0]}: unexpected PNG format (depth {depth}, colour type {colorType})"); return 1; }
if (args.Length >= 3 && (width != int.Parse(args[1]) || height != int.Parse(args[2])))
{
    Console.Error.WriteLine($"{args[0]}: {width}x{height}, expected {args[1]}x{args[2]}");
    return 1;
}
idat.Position = 0;
using var z = new ZLibStream(idat, CompressionMode.Decompress);
var raw = new MemoryStream();
z.CopyTo(raw);
var data = raw.ToArray();
var bpp = colorType == 6 ? 4 : 3;
var stride = width * bpp;
var prev = new byte[stride];
var cur = new byte[stride];
var colours = new HashSet<int>();
for (var y = 0; y < height; y++)
{
    // Each row is a filter byte followed by stride bytes: at 100 RGB pixels, row y starts at y *
    // 301.
    var f = data[y * (stride + 1)];
    Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
    for (var i = 0; i < stride; i++)
    {
        // Left, above and above-left bytes, already unfiltered; neighbours outside the picture
        // count as 0.
        int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
        // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
        cur[i] = (byte)(cur[i] + f switch
        {
            1 => a,
            2 => b,
            3 => (a + b) / 2,
            4 => Paeth(a, b, c),
            _ => 0,
        });
    }
    // Samples every seventh column and ignores alpha.
    for (var x = 0; x < width; x += 7) colours.Add((cur[x * bpp] << 16) | (cur[x * bpp + 1] << 8) | cur[x * bpp + 2]);
    (prev, cur) = (cur, prev);
}
Console.WriteLine($"{args[0]}: {width}x{height}, {colours.Count} distinct colours sampled");
if (colours.Count < 16) { Console.Error.WriteLine($"{args[0]}: the picture is (nearly) one flat colour"); return 1; }
return 0;

// Picks the neighbour nearest a + b - c, ties going to a, then b: 10, 20, 12 gives 18, so 20.
static int Paeth(int a, int b, int c)
{
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
