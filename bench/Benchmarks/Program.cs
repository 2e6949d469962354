/*
 * Chooses what to run from the first argument, matched exactly and case-sensitively. A known name
 * runs its harness in this process and returns; everything else, an empty command line included,
 * falls through to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace OreExpress.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // Window-loop figures are a plain command: all cases in one window, one process.
        if (args.Length > 0 && args[0] == "game-figures")
        {
            GameFigures.Run(GameFigures.PresetArgument(args));
            return;
        }
        if (args.Length > 0 && args[0] == "headless-figures")
        {
            // The whole array is handed on, so the command name is still at index 0 there.
            HeadlessFigures.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "ram-figures")
        {
            RamFigures.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "stress-figures")
        {
            // IndexOf gives -1 for an absent flag and index 0 is the command, so a real flag sits
            // above 0. A flag with nothing after it yields null, meaning no screenshots. With
            // "stress-figures --screenshots out" the flag is at 1, 2 is below the length 3, and
            // the folder is "out".
            var shots = Array.IndexOf(args, "--screenshots");
            StressFigures.Run(shots > 0 && shots + 1 < args.Length ? args[shots + 1] : null, GameFigures.PresetArgument(args));
            return;
        }
        if (args.Length > 0 && args[0] == "economy-figures")
        {
            EconomyFigures.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "whole-game-figures")
        {
            WholeGameFigures.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc-figures")
        {
            AllocationFigures.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "alloc-stacks")
        {
            AllocationStacks.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "rendering-figures")
        {
            RenderingFigures.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "aa-figures")
        {
            AntiAliasingFigures.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "editor-figures")
        {
            EditorFigures.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "replay-figures")
        {
            ReplayFigures.Run();
            return;
        }
        // A mistyped command name also ends up here, passed on as a switcher argument.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
