/*
 * Takes exactly one path and saves to it until killed.
 */
using PreferenceWriter;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PreferenceWriter <preference file>");
    return 2;
}

SaveLoop.Run(args[0]);
return 0;
