using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Canopy.App;
using Canopy.App.Platform;

DiagnosticsSocket.RemoveUnlessAsked();
StartWarmUp.Begin();
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"canopy: {Canopy.Engine.Log.Escape(error!)}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
AppOptions.Current = options;
if (options.CheckSegmentPath != null) return SegmentCheckCommand.Check(options);
if (options.SegmentPath != null && SegmentCheckCommand.TryOut(options) is int refused) return refused;
return AppHost.Run(options);

/// <summary>
/// The engine's copier compiles one expression per copied type when the main scene starts, and the
/// first compile loads and readies the whole expression compiler (some 12 ms on the main thread). A throwaway
/// compile on a spare thread, while the window opens, has that code ready; nothing of the game runs
/// on it, and the code it makes is code the start would make anyway.
/// </summary>
internal static class StartWarmUp
{
    // Kept for the life of the process: a compiled method that is collected has its code freed, and on
    // Windows under Wine freeing the code of a dynamic method is a fatal runtime error.
    private static Action<object, Dictionary<object, object>>? _kept;

    public static void Begin() => new Thread(CompileOnce) { IsBackground = true, Name = "start-up warm-up" }.Start();

    private static void CompileOnce()
    {
        try
        {
            // The same kinds of nodes as a copy plan: converts, a block with a local, field reads and writes, a call.
            var s = Expression.Parameter(typeof(object), "s");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var box = Expression.Variable(typeof(StrongBox<int>), "b");
            var value = Expression.Field(box, nameof(StrongBox<int>.Value));
            var body = Expression.Block(new[] { box },
                Expression.Assign(box, Expression.Convert(s, typeof(StrongBox<int>))),
                Expression.Assign(value, value),
                Expression.Call(map, typeof(Dictionary<object, object>).GetMethod(nameof(Dictionary<object, object>.Clear))!));
            _kept = Expression.Lambda<Action<object, Dictionary<object, object>>>(body, s, map).Compile();
        }
        catch (Exception)
        {
            // Only a head start: the copier compiles its own plans whatever happens here.
        }
    }
}
