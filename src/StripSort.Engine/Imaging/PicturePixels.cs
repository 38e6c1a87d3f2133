namespace StripSort.Engine.Imaging;

/// <summary>A decoded picture: RGBA8 pixels, unpremultiplied, rows top to bottom, as textures hold them.</summary>
public sealed record PicturePixels(int width, int height, byte[] pixels);
