using Raylib_cs;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Host;

/// <summary>Writes the screenshots asked for during the frame, from the frame just drawn. Main thread, after drawing and before the buffers swap.</summary>
internal static class ScreenshotWriter
{
    public static void WritePending()
    {
        if (!ScreenCapture.hasRequests)
        {
            return;
        }

        // Drawing is batched: what is still queued must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        while (ScreenCapture.TryTakeRequest(out var request))
        {
            ScreenCapture.Report(request.file, Write(request.file, request.scale));
        }
    }

    private static bool Write(string file, int scale)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (scale > 1)
            {
                Raylib.ImageResize(ref image, image.Width * scale, image.Height * scale);
            }

            var folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (Raylib.ExportImage(image, file))
            {
                return true;
            }

            Log.Error("Could not write the screenshot: " + file);
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the screenshot: " + file + Environment.NewLine + ex.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
