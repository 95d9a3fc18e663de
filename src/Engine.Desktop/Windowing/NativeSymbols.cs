using System.Globalization;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Engine.Desktop.Windowing;

/// <summary>
/// Functions of the loaded raylib library that it does not export (those of the windowing library
/// linked into it), found through the symbol table of the library's file. The table gives each
/// function's offset; the offset of an exported function against its loaded address gives where
/// the library sits in memory.
/// </summary>
internal static class NativeSymbols
{
    private const string Anchor = "InitWindow";
    private const string SecondAnchor = "GetWindowHandle";

    /// <summary>The loaded address of each named function, or false with the reason none could be found.</summary>
    public static bool TryResolve(IReadOnlyList<string> names, out nint[] addresses, out string reason)
    {
        addresses = [];
        if (!OperatingSystem.IsLinux())
        {
            reason = "the symbol table is read on Linux only";
            return false;
        }

        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor)
            || !NativeLibrary.TryGetExport(handle, SecondAnchor, out var secondAnchor))
        {
            reason = "the raylib library is not loaded";
            return false;
        }

        var path = MappedFile(anchor);
        if (path is null || !File.Exists(path))
        {
            reason = "the raylib library's file was not found";
            return false;
        }

        var offsets = ReadFunctionOffsets(path, [.. names, Anchor, SecondAnchor], out reason);
        if (offsets is null)
        {
            return false;
        }

        var bias = anchor - (nint)offsets[Anchor];
        if (secondAnchor - (nint)offsets[SecondAnchor] != bias)
        {
            reason = $"{path} does not match the library in memory";
            return false;
        }

        addresses = [.. names.Select(n => bias + (nint)offsets[n])];
        return true;
    }

    private static Dictionary<string, ulong>? ReadFunctionOffsets(string path, IReadOnlyList<string> names, out string reason)
    {
        if (!ELFReader.TryLoad(path, out var elf))
        {
            reason = $"{path} is not an ELF file";
            return null;
        }

        using (elf)
        {
            if (!elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable table)
            {
                reason = $"{path} has no symbol table (stripped)";
                return null;
            }

            var wanted = names.ToHashSet(StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var entry in table.Entries)
            {
                if (entry.Type == SymbolType.Function && wanted.Contains(entry.Name) && entry is SymbolEntry<ulong> { Value: > 0 } symbol)
                {
                    found.TryAdd(entry.Name, symbol.Value);
                }
            }

            var missing = names.FirstOrDefault(n => !found.ContainsKey(n));
            reason = missing is null ? string.Empty : $"{path} has no function {missing}";
            return missing is null ? found : null;
        }
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields[0].Split('-');
            if (fields.Length == 6
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && (ulong)address >= start && (ulong)address < end)
            {
                return fields[5].Trim();
            }
        }

        return null;
    }
}
