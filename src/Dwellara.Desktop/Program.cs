using System;
using System.IO;
using Dwellara.GameServer;

namespace Dwellara.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>0 after a headless run, 1 when the run could not start, 2 for bad arguments or no window backend.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(MessageOf(ex));
            errors.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (!options.Headless)
        {
            errors.WriteLine("The window backend is not built yet; run with --headless.");
            return 2;
        }

        DesktopComposition composition;
        try
        {
            composition = DesktopComposition.Create(options, output);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(MessageOf(ex));
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.WriteLine("Dwellara could not start: " + ex.Message);
            return 1;
        }

        using (composition)
        {
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                composition.RequestQuit();
            };
            Console.CancelKeyPress += onCancel;
            try
            {
                try
                {
                    composition.Start();
                }
                catch (Exception ex) when (ex is GameServerConfigurationException or IOException or ArgumentException)
                {
                    errors.WriteLine("Dwellara could not start: " + ex.Message);
                    return 1;
                }
                composition.RunHeadless(options.Frames);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        }
        return 0;
    }

    private static string MessageOf(ArgumentException ex) =>
        ex.ParamName is null ? ex.Message : ex.Message.Replace($" (Parameter '{ex.ParamName}')", "", StringComparison.Ordinal);
}
