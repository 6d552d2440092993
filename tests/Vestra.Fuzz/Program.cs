using SharpFuzz;
using Vestra.Fuzz;
using Vestra.Fuzz.Targets;

// vestra-fuzz TARGET                 run TARGET under afl-fuzz (input on standard input)
// vestra-fuzz replay TARGET FILE...  run TARGET once on each file, outside the fuzzer; exit 1 when one fails
// vestra-fuzz list                   name the targets
// vestra-fuzz record-seeds FOLDER     write the record target's seeds (records as the simulated tracker writes them)
if (args.Length == 2 && args[0] == "record-seeds")
{
    RecordSeeds.Write(args[1]);
    return 0;
}
if (args.Length == 1 && args[0] == "list")
{
    foreach (var t in FuzzTargets.All) Console.WriteLine($"{t.Name}\t{t.Description}");
    return 0;
}
if (args.Length >= 2 && args[0] == "replay")
{
    var target = FuzzTargets.Find(args[1]);
    int failed = 0;
    foreach (string file in args.Skip(2))
    {
        try
        {
            target.Run(File.ReadAllBytes(file));
        }
        catch (Exception e)
        {
            failed++;
            Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
            if (Environment.GetEnvironmentVariable("VESTRA_FUZZ_TRACE") == "1") Console.WriteLine(e);
        }
    }
    Console.WriteLine($"{args.Length - 2 - failed} passed, {failed} failed");
    return failed == 0 ? 0 : 1;
}
if (args.Length == 1)
{
    var target = FuzzTargets.Find(args[0]);
    Fuzzer.Run(stream =>
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        target.Run(copy.ToArray());
    });
    return 0;
}
Console.Error.WriteLine("usage: vestra-fuzz TARGET | replay TARGET FILE... | list");
return 2;
