/*
 * Turns the command line into a run of one host, whose result becomes the exit code.
 */
using Evosaur.Desktop.Host;

namespace Evosaur.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
            HostRuntime.Validate(options);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 1;
        }
        // Help comes after validation, so a HostOptionsException wins over it and the exit code is
        // 1.
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return options.Headless ? new HeadlessHost(options).Run() : new WindowHost(options).Run();
    }
}
