// Benchmarks that print figures; each subcommand ends with one summary line.
var which = args.Length > 0 ? args[0] : "";
switch (which)
{
    default:
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Rapsheet.Bench -- <benchmark>");
        return 2;
}
