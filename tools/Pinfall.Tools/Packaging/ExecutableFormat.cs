using System.Buffers.Binary;

namespace Pinfall.Tools.Packaging;

/// <summary>
/// What an executable or library file is, read from its headers: the format each desktop loads (ELF,
/// PE, Mach-O), the processor, and the few facts the packages depend on (a Windows program's
/// subsystem and icon, a macOS program's signature).
/// </summary>
public static class ExecutableFormat
{
    private const ushort ElfX64 = 0x3E;
    private const ushort PeX64 = 0x8664;
    private const uint MachOArm64 = 0x0100000C;
    private const uint MachOX64 = 0x01000007;
    private const uint CodeSignature = 0x1D;

    /// <summary>The problem with <paramref name="file"/> as a Linux program or library for <paramref name="machine"/>, or null.</summary>
    public static string? Elf(byte[] file, Machine machine)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 20 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F') return "is not an ELF file";
        if (file[4] != 2) return "is not a 64-bit ELF file";
        ushort found = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(18));
        return found == Expected(machine, ElfX64, 0xB7) ? null : $"is for ELF machine 0x{found:X}, not {machine}";
    }

    /// <summary>The problem with <paramref name="file"/> as a Windows program or library for <paramref name="machine"/>, or null.</summary>
    public static string? Pe(byte[] file, Machine machine)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (PeHeader(file) is not int pe) return "is not a Windows PE file";
        ushort found = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4));
        return found == Expected(machine, PeX64, 0xAA64) ? null : $"is for PE machine 0x{found:X}, not {machine}";
    }

    /// <summary>Whether a Windows program opens without a console window (the GUI subsystem).</summary>
    public static bool PeIsWindowed(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return PeHeader(file) is int pe && BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 24 + 68)) == 2;
    }

    /// <summary>
    /// The sizes of the pictures in a Windows program's first icon (its RT_GROUP_ICON resource), as
    /// Explorer shows it; empty when it has none.
    /// </summary>
    public static IReadOnlyList<int> PeIconSizes(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (PeHeader(file) is not int pe) return [];
        int optional = pe + 24;
        int directories = optional + (BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(optional)) == 0x20B ? 112 : 96);
        uint resources = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(directories + 2 * 8));
        if (resources == 0 || Offset(file, pe, resources) is not int root) return [];
        // Three levels: the kind of resource (14 is an icon group), its name, its language; then the data.
        if (Child(file, root, root, 14) is not (int names, true)) return [];
        if (Child(file, root, names, null) is not (int languages, true)) return [];
        if (Child(file, root, languages, null) is not (int data, false) || data + 8 > file.Length) return [];
        uint rva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(data));
        if (Offset(file, pe, rva) is not int at || at + 6 > file.Length) return [];
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 4));
        return Enumerable.Range(0, count)
            .Select(i => at + 6 + 14 * i)
            .TakeWhile(e => e + 14 <= file.Length)
            .Select(e => file[e] == 0 ? 256 : file[e])
            .ToArray();
    }

    /// <summary>The problem with <paramref name="file"/> as a macOS program or library for <paramref name="machine"/>, or null; a universal file passes when it holds that machine's code.</summary>
    public static string? MachO(byte[] file, Machine machine)
    {
        ArgumentNullException.ThrowIfNull(file);
        uint wanted = Expected(machine, MachOX64, MachOArm64);
        if (file.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < count && 8 + 20 * (i + 1) <= file.Length; i++)
                if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i)) == wanted) return null;
            return $"is a universal file without {machine} code";
        }
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF) return "is not a 64-bit Mach-O file";
        uint found = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
        return found == wanted ? null : $"is for Mach-O processor 0x{found:X}, not {machine}";
    }

    /// <summary>Whether a thin Mach-O file carries a code signature (arm64 Macs run no code without one).</summary>
    public static bool MachOIsSigned(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF) return false;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= file.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) == CodeSignature) return true;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            if (size < 8) return false;
            at += (int)size;
        }
        return false;
    }

    private static T Expected<T>(Machine machine, T x64, T arm64) => machine == Machine.X64 ? x64 : arm64;

    private static int? PeHeader(byte[] file)
    {
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') return null;
        int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 112 + 24 > file.Length || !file.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) return null;
        return pe;
    }

    /// <summary>The file offset of a relative virtual address, through the section table.</summary>
    private static int? Offset(byte[] file, int pe, uint rva)
    {
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 6));
        int table = pe + 24 + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 20));
        for (int i = 0; i < sections && table + 40 * (i + 1) <= file.Length; i++)
        {
            int section = table + 40 * i;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(section + 8));
            uint start = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(section + 12));
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(section + 20));
            if (rva >= start && rva < start + size && raw + (rva - start) < file.Length) return (int)(raw + (rva - start));
        }
        return null;
    }

    /// <summary>
    /// In the resource directory at <paramref name="directory"/>, the entry with <paramref name="id"/>
    /// (or the first, for null): the file offset of what it points at, and whether that is another directory.
    /// </summary>
    private static (int Offset, bool IsDirectory)? Child(byte[] file, int root, int directory, int? id)
    {
        if (directory + 16 > file.Length) return null;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 14));
        for (int i = 0; i < count && directory + 16 + 8 * (i + 1) <= file.Length; i++)
        {
            int entry = directory + 16 + 8 * i;
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry));
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry + 4));
            if (id is int wanted && name != wanted) continue;
            // The high bit marks a directory; offsets count from the resources' start.
            return (root + (int)(target & 0x7FFFFFFF), (target & 0x80000000) != 0);
        }
        return null;
    }
}
