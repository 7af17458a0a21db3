// Runs the game library's readers and writers under the native build and exits non-zero at the
// first check that fails; every check prints one line.
//
//   Quorvel.AotCheck FIXTURES_FOLDER
//
// FIXTURES_FOLDER is tests/fixtures: the saves and pasted lines the checks read.

if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Quorvel.AotCheck FIXTURES_FOLDER");
    return 2;
}

var checks = new AotChecks(args[0]);
SaveChecks.Run(checks);
JsonChecks.Run(checks);
ShapeChecks.Run(checks);
Console.WriteLine(checks.Failed == 0 ? $"all {checks.Passed} checks passed" : $"{checks.Failed} of {checks.Passed + checks.Failed} checks failed");
return checks.Failed == 0 ? 0 : 1;

/// <summary>Counts and prints the outcome of each check; an exception inside one is its failure.</summary>
internal sealed class AotChecks(string fixtures)
{
    public string Fixtures { get; } = fixtures;
    public int Passed { get; private set; }
    public int Failed { get; private set; }

    public void Check(string name, Func<string?> body)
    {
        string? fault;
        try
        {
            fault = body();
        }
        catch (Exception e)
        {
            fault = e.ToString();
        }
        if (fault == null)
        {
            Passed++;
            Console.WriteLine($"ok   {name}");
        }
        else
        {
            Failed++;
            Console.WriteLine($"FAIL {name}: {fault}");
        }
    }
}
