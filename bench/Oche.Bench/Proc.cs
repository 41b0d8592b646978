using System.Globalization;

namespace Oche.Bench;

/// <summary>A process's CPU time and resident memory from /proc.</summary>
public static class Proc
{
    private static readonly double TicksPerSecond = 100;

    /// <summary>User plus system time of every thread of the process, in seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText("/proc/" + pid + "/stat");
        // the command name may hold spaces; fields are counted after its closing parenthesis
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>Resident memory in megabytes (VmRSS).</summary>
    public static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>The share of one core the process used over the given time, in percent, measured in equal slices.</summary>
    public static Sample CpuPercent(int pid, double seconds, int slices)
    {
        var sample = new Sample("%");
        for (var i = 0; i < slices; i++)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var before = CpuSeconds(pid);
            Thread.Sleep(TimeSpan.FromSeconds(seconds / slices));
            var used = CpuSeconds(pid) - before;
            sample.Add(100 * used / wall.Elapsed.TotalSeconds);
        }
        return sample;
    }
}

/// <summary>Samples a process's resident memory every 50 ms while it runs, with the phase it was in.</summary>
public sealed class MemoryWatch : IDisposable
{
    private readonly int pid;
    private readonly Thread thread;
    private volatile bool stop;
    private readonly List<(string Phase, double Mb)> samples = [];

    private readonly string? dumps;
    private string phase = "start";

    /// <param name="dumps">when given, the folder where the process's smaps is written as each phase ends</param>
    public MemoryWatch(int pid, string? dumps = null)
    {
        this.pid = pid;
        this.dumps = dumps;
        thread = new Thread(Run) { IsBackground = true };
        thread.Start();
    }

    public string Phase
    {
        get => phase;
        set
        {
            Dump(phase);
            phase = value;
        }
    }

    /// <summary>Whether the mappings are kept (<c>--smaps</c>).</summary>
    public bool Dumping => dumps is not null;

    /// <summary>Keeps the process's mappings as they are now, named after the phase, when dumps were asked for.</summary>
    public void Dump(string name)
    {
        if (dumps is null)
            return;
        try
        {
            Directory.CreateDirectory(dumps);
            File.WriteAllText(Path.Combine(dumps, pid + "-" + name + ".smaps"), File.ReadAllText("/proc/" + pid + "/smaps"));
        }
        catch (IOException)
        {
            // the process has ended
        }
    }

    private void Run()
    {
        while (!stop)
        {
            try
            {
                var mb = Proc.ResidentMb(pid);
                lock (samples)
                    samples.Add((Phase, mb));
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                return;
            }
            Thread.Sleep(50);
        }
    }

    public Sample All()
    {
        var s = new Sample("MB");
        lock (samples)
            s.AddRange(samples.Select(x => x.Mb));
        return s;
    }

    public Sample In(string phase)
    {
        var s = new Sample("MB");
        lock (samples)
            s.AddRange(samples.Where(x => x.Phase == phase).Select(x => x.Mb));
        return s;
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
