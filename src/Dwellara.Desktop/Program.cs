using System;
using System.IO;
using Dwellara.Engine.Raylib;

namespace Dwellara.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>0 after a run, 1 when the run or its window could not start, 2 for bad arguments, 3 without a display.</summary>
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
        if (!options.Headless && WindowSupport.DisplayProblem() is { } problem)
        {
            errors.WriteLine(problem);
            return 3;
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
                if (DesktopWindow.Current is { } window)
                    window.RequestQuit();
                else
                    composition.RequestQuit();
            };
            Console.CancelKeyPress += onCancel;
            try
            {
                if (!options.Headless)
                    return DesktopWindow.Run(composition, errors);
                composition.Start();
                composition.RunHeadless(options.Frames);
            }
            catch (DesktopStartException ex)
            {
                errors.WriteLine("Dwellara could not start: " + ex.Message);
                return 1;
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
