using Spadework.Desktop.Art;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;

// Writes the game's icon as PNG files in the icon theme's layout, for the launcher and the package:
//   OUT/hicolor/<n>x<n>/apps/spadework.png  for every size the game paints.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: IconWriter OUTPUT_FOLDER   (writes OUTPUT_FOLDER/hicolor/<n>x<n>/apps/spadework.png)");
    return 2;
}

foreach (int size in IconArt.Sizes)
{
    string folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    string file = Path.Combine(folder, "spadework.png");
    File.WriteAllBytes(file, ImageCodec.EncodePng(new Texture(size, size, IconArt.Paint(size), "spadework")));
    Console.WriteLine(file);
}
return 0;
