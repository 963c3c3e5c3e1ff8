using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Wondertrail.Bench;

/// <summary>
/// Runs a class of micro benchmarks under BenchmarkDotNet in this process and prints, after its own table, one line
/// per benchmark with the median and the 99th percentile of the time of one operation.
/// </summary>
internal static class MicroBench
{
    public static int Run<T>(string[] args)
    {
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(20))
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default)
            .WithSummaryStyle(SummaryStyle.Default.WithTimeUnit(Perfolizer.Horology.TimeUnit.Microsecond));
        var summary = BenchmarkRunner.Run<T>(config, args);
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is { } stats)
            {
                Console.WriteLine($"{report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo,-36} median {stats.Median / 1000,8:F1} us  p99 {stats.Percentiles.Percentile(99) / 1000,8:F1} us");
            }
        }

        return summary.HasCriticalValidationErrors ? 1 : 0;
    }
}
