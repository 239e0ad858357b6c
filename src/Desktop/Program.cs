using Engine.Hosting;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
        using var host = new HeadlessHost(options);
        host.Step(Math.Max(1, options.Frames));
        return 0;
    }
}
