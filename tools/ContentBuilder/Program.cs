/*
 * Command line entry of the content builder: reads the options into locals, checks that the
 * required ones are there and runs one ContentBuild with them. The exit code tells a calling
 * script what happened: 0 for success or help, 1 for a failed build, 2 for wrong arguments.
 */
using ContentBuilder;

const string Usage = """
    Usage: ContentBuilder --content DIR --out DIR --key FILE [--new-key] [--streaming DIR] [--manifest FILE]

      --content DIR    the content folder; its addresses.json lists every asset (key, type, labels, group)
      --out DIR        where remote bundles, catalog.json and catalog.json.sig go (what the content server serves)
      --streaming DIR  where built-in bundles and a copy of the catalog go (default: OUT/streaming)
      --manifest FILE  another addresses manifest than CONTENT/addresses.json
      --key FILE       the ECDSA P-256 private key (PKCS#8 PEM) that signs the catalog
      --new-key        create the key file first (its public half is written to FILE.pub)
    """;

string? content = null, output = null, streaming = null, manifest = null, key = null;
var newKey = false;
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then steps past it. When no value is left i
    // stays put, and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new BuildException($"{args[i]} needs a value.");
    try
    {
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--streaming": streaming = Next(); break;
            case "--manifest": manifest = Next(); break;
            case "--key": key = Next(); break;
            case "--new-key": newKey = true; break;
            case "-h" or "--help":
                Console.WriteLine(Usage);
                return 0;
            default: throw new BuildException($"Unknown argument '{args[i]}'.");
        }
    }
    catch (BuildException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

// Only these three are required; streaming and manifest may go on to the build as null.
if (content is null || output is null || key is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

try
{
    new ContentBuild(new BuildOptions { ContentPath = content, OutputPath = output, StreamingPath = streaming, ManifestPath = manifest, KeyPath = key, NewKey = newKey }, Console.Out).Run();
    return 0;
}
catch (BuildException e)
{
    // Only a BuildException becomes a one-line message; other exceptions end the process
    // unhandled, with their stack trace.
    Console.Error.WriteLine($"Content build failed: {e.Message}");
    return 1;
}
