namespace Fernhollow.Bench;

/// <summary>
/// A benchmark that is not a BenchmarkDotNet class: a frame-time run, a load test, a report generator.
/// Each lives in its own file; <c>dotnet run -c Release --project bench/Fernhollow.Bench -- NAME</c> runs one.
/// </summary>
public interface ICustomRun
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>One line for the list of runs.</summary>
    string Description { get; }

    int Run(string[] args);
}
