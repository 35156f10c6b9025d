/*
 * Bad arguments print the reason and usage to stderr and return 2; otherwise SoakRunner's result
 * is the exit code.
 */
using Gravesteel.Soak;

var options = SoakOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(SoakOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(SoakOptions.Usage);
    return 0;
}

return SoakRunner.Run(options, Console.Out);
