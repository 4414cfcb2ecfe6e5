using System.Buffers.Binary;

namespace MemoGrid.Tests.Packaging;

/// The two facts of a 64-bit Mach-O file a bundle check needs: its processor and the oldest
/// macOS it runs on (from LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX).
public readonly record struct MachO(int CpuType, Version MinimumSystem)
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// Null for anything that is not a 64-bit little-endian Mach-O file.
    public static MachO? Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64) return null;
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= file.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
            int versionAt = command == BuildVersion ? at + 12 : command == VersionMinMacOS ? at + 8 : -1;
            if (versionAt > 0)
            {
                uint v = BinaryPrimitives.ReadUInt32LittleEndian(file[versionAt..]);
                return new MachO(cpu, new Version((int)(v >> 16), (int)(v >> 8 & 0xFF)));
            }
            if (size <= 0) break;
            at += size;
        }
        return new MachO(cpu, new Version(0, 0));
    }
}
