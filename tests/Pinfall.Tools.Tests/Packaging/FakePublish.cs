/*
 * Builds small binaries by hand: Write fills the folder and picks Elf, Pe or MachO by the target's
 * kind. Each builder starts from a zeroed array and sets little-endian fields at the offsets its
 * format prescribes, leaving the rest zero, so a check that reads a further field needs that field
 * written here too. Tests call Write for a sound publish, then overwrite single files with the
 * same builders to bring in one fault.
 */
using System.Buffers.Binary;
using Pinfall.Tools.Packaging;

namespace Pinfall.Tools.Tests.Packaging;

/// <summary>
/// A publish folder as <c>dotnet publish</c> leaves it for a platform, with tiny stand-ins for the
/// executable and libraries: just the headers the package check reads (processor, subsystem, icon,
/// signature), so a package can be laid out and checked in a test without publishing.
/// </summary>
internal static class FakePublish
{
    /// <summary>
    /// A null machine means the target's own, and null iconSizes means the full set of six. The
    /// windowed flag and the sizes affect Windows targets only, and signed affects only targets
    /// that are neither Linux nor Windows.
    /// </summary>
    public static void Write(PackageTarget target, string folder, Machine? machine = null, bool windowed = true, int[]? iconSizes = null, bool signed = true)
    {
        Machine code = machine ?? target.Machine;
        Directory.CreateDirectory(Path.Combine(folder, "content", "Scenes"));
        File.WriteAllText(Path.Combine(folder, "content", "Scenes", "Main.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "content", "physics.json"), "{}");
        Directory.CreateDirectory(Path.Combine(folder, "content", "Fonts"));
        File.WriteAllText(Path.Combine(folder, "content", "Fonts", "Fredoka-SemiBold.ttf"), "font");
        Directory.CreateDirectory(Path.Combine(folder, "content", "Icons"));
        string icons = Path.Combine(AppContext.BaseDirectory, "content", "Icons");
        // The pictures are real ones from the test output. File.Copy refuses to overwrite, so a
        // second Write into the same folder throws.
        foreach (string picture in Directory.GetFiles(icons)) File.Copy(picture, Path.Combine(folder, "content", "Icons", Path.GetFileName(picture)));

        // Only a Windows executable gets icons; libraries are built with an empty list and so have
        // no resource entry.
        byte[] Program(bool executable) => target.Kind switch
        {
            PackageKind.Linux => Elf(code),
            PackageKind.Windows => Pe(code, windowed, executable ? iconSizes ?? [16, 32, 48, 64, 128, 256] : []),
            _ => MachO(code, signed),
        };
        File.WriteAllBytes(Path.Combine(folder, target.PublishedExecutable), Program(executable: true));
        foreach (string library in target.NativeLibraries) File.WriteAllBytes(Path.Combine(folder, library), Program(executable: false));
    }

    public static byte[] Elf(Machine machine)
    {
        // 64 bytes is exactly one 64-bit ELF header, with no segments or sections after it.
        var file = new byte[64];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }.CopyTo(file, 0);
        file[4] = 2; // 64-bit
        file[5] = 1; // little-endian
        // The processor field: 0x3E is x86-64 and 0xB7 is AArch64. A machine other than X64 is
        // written as Arm64, here and in the other builders.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(18), machine == Machine.X64 ? (ushort)0x3E : (ushort)0xB7);
        return file;
    }

    public static byte[] MachO(Machine machine, bool signed)
    {
        // A 32-byte header followed by one 16-byte load command.
        var file = new byte[48];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0xFEEDFACF);
        // The 0x01000000 bit marks a 64-bit processor type; 7 is x86 and 0xC is ARM.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), machine == Machine.X64 ? 0x01000007u : 0x0100000Cu);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), 2); // an executable
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 1); // one load command
        // The total size of the load commands, which must match the single command's own size at
        // offset 36.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(20), 16);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(32), signed ? 0x1Du : 0x2u); // LC_CODE_SIGNATURE, else LC_SYMTAB
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(36), 16);
        return file;
    }

    /// <summary>A PE32+ file of one resource section holding an icon group of <paramref name="iconSizes"/> (none: no resources).</summary>
    public static byte[] Pe(Machine machine, bool windowed, int[] iconSizes)
    {
        // The PE signature and COFF header take 4 + 20 bytes, hence 24. The section's bytes start
        // at raw in the file and at rva in memory, so an address converts to a file offset as
        // address - rva + raw.
        const int peAt = 0x40, optionalAt = peAt + 24, sectionAt = optionalAt + 240, raw = 0x200, rva = 0x1000;
        // Within the section, three directories of 0x18 bytes end at 0x48 and a 16-byte data entry
        // ends at 0x58. The icon group follows with a 6-byte header and 14 bytes per icon, so six
        // icons give 512 + 88 + 6 + 84 = 690 bytes.
        var file = new byte[raw + 0x58 + 6 + 14 * iconSizes.Length];
        file[0] = (byte)'M';
        file[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(0x3C), peAt);
        "PE\0\0"u8.CopyTo(file.AsSpan(peAt));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(peAt + 4), machine == Machine.X64 ? (ushort)0x8664 : (ushort)0xAA64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(peAt + 6), 1); // one section
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(peAt + 20), 240); // optional header size
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(optionalAt), 0x20B); // PE32+
        // The subsystem: 2 is a windowed program, 3 a console one.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(optionalAt + 68), windowed ? (ushort)2 : (ushort)3);
        if (iconSizes.Length > 0)
        {
            // The data directories start at 112 in a PE32+ optional header, 8 bytes each, and
            // resources are the third, hence 16. Without icons it stays zero, and the file counts
            // as having no resources even though the section is still written.
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(optionalAt + 112 + 16), rva);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(optionalAt + 112 + 20), file.Length - raw);
        }
        ".rsrc"u8.CopyTo(file.AsSpan(sectionAt));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(sectionAt + 8), file.Length - raw);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(sectionAt + 12), rva);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(sectionAt + 16), file.Length - raw);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(sectionAt + 20), raw);
        // Kind 14 (icon group) > name 1 > language 0x409 > data entry > the group's directory.
        ResourceDirectory(file, raw, 14, 0x80000000u | 0x18);
        // The high bit says that the target is another directory rather than a data entry. Offsets
        // count from the start of the section.
        ResourceDirectory(file, raw + 0x18, 1, 0x80000000u | 0x30);
        ResourceDirectory(file, raw + 0x30, 0x409, 0x48);
        // Unlike the directory offsets, a data entry holds a memory address, here 0x1058.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(raw + 0x48), rva + 0x58);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(raw + 0x4C), 6 + 14 * iconSizes.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(raw + 0x58 + 2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(raw + 0x58 + 4), (ushort)iconSizes.Length);
        // The width has a single byte, so the format stores 256 as 0, which the remainder yields;
        // 48 stays 48.
        for (int i = 0; i < iconSizes.Length; i++) file[raw + 0x58 + 6 + 14 * i] = (byte)(iconSizes[i] % 256);
        return file;
    }

    /// <summary>
    /// Writes a directory with one numeric entry: the entry count at 14 in the 16-byte header, then
    /// the id and its target. That makes 24 bytes, the 0x18 step between the directories.
    /// </summary>
    private static void ResourceDirectory(byte[] file, int at, uint id, uint target)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(at + 14), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 16), id);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 20), target);
    }
}
