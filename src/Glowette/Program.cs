/*
 * Starts the app from the command line: parses the options, answers help requests, passes the
 * settings on to the services and hands control to the engine host with the scene builder. The
 * exit code is 2 for rejected options, 0 for help, otherwise whatever the host returns.
 */
using Glowette.App;
using Glowette.Ar;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Services;

namespace Glowette;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeMemory.Configure();
        EngineOptions options;
        try
        {
            options = EngineOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("glowette: " + e.Message);
            Console.Error.WriteLine(EngineOptions.Usage);
            return 2;
        }
        // Help flags arrive in Extra, so they are tested before the loop below would report them
        // as unknown.
        if (options.Extra.Contains("--help") || options.Extra.Contains("-h"))
        {
            Console.WriteLine("usage: glowette [options]");
            Console.WriteLine(EngineOptions.Usage);
            return 0;
        }
        foreach (var unknown in options.Extra)
            Console.Error.WriteLine($"glowette: unknown option {unknown} (ignored)");

        options.Title = Theme.AppName;
        options.LogFileName = "glowette.log";
        DataFolder.AppFolderName = Theme.AppName;
        if (options.GalleryDir != null) GalleryService.AlbumOverride = options.GalleryDir;
        if (options.CameraImage != null) CameraDevices.VirtualCameraPath = options.CameraImage;

        return EngineHost.Run(options, MainScene.BuildWithSplash);
    }
}
