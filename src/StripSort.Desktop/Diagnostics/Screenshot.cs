using Raylib_cs;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Saves what is in the window's back buffer as a PNG at any path (Raylib's own screenshot only writes to the working folder).</summary>
internal static unsafe class Screenshot
{
    /// <summary>Call after drawing a frame and before EndDrawing swaps it away. Null on success, else why it failed.</summary>
    public static string? Save(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return "the window's pixels could not be read";
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return "the frame could not be encoded as PNG";
            try { return OutputFile.Write(path, new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
