using Canopy.App;

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"canopy: {error}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
AppOptions.Current = options;
return AppHost.Run(options);
