namespace MemoGrid.Platform;

public static class MemTrace
{
    private static readonly bool sOn = System.Environment.GetEnvironmentVariable("MEMOGRID_MEMTRACE") == "1";
    private static readonly long sStart = System.Diagnostics.Stopwatch.GetTimestamp();
    public static void Mark(string label)
    {
        if (!sOn) return;
        string rss = "", hwm = "";
        foreach (var line in System.IO.File.ReadAllLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", System.StringComparison.Ordinal)) rss = line[6..].Trim();
            if (line.StartsWith("VmHWM:", System.StringComparison.Ordinal)) hwm = line[6..].Trim();
        }
        string smaps = System.Environment.GetEnvironmentVariable("MEMOGRID_SMAPS") == "1" ? System.IO.File.ReadAllText("/proc/self/smaps") : "";
        if (smaps.Length > 0) System.IO.File.WriteAllText(string.Concat("/tmp/smaps.g.", label.Split(' ')[0]), smaps);
        long alloc = System.GC.GetTotalAllocatedBytes(false) / 1024;
        long committed = System.GC.GetGCMemoryInfo().TotalCommittedBytes / 1024;
        rss = string.Concat(rss, " alloc ", alloc.ToString(), " committed ", committed.ToString(), " gc0 ", System.GC.CollectionCount(0).ToString());
        long us = (long)(System.Diagnostics.Stopwatch.GetElapsedTime(sStart).Ticks / 10);
        System.IO.File.AppendAllText("/tmp/memtrace.txt", string.Concat(us.ToString(), " ", label, " rss ", rss, " hwm ", hwm, smaps.Contains("libicui18n", System.StringComparison.Ordinal) ? " ICU" : "", "\n"));
    }
}
