using System.Buffers.Binary;

namespace RoverRocket.Tests.Support;

/// <summary>
/// A small reader of a Windows executable's headers and resources: enough to check what the release build's
/// RoverRocket.exe says about itself without a Windows machine. Throws <see cref="InvalidDataException"/> on a file that is
/// not a well-formed 64-bit executable.
/// </summary>
public sealed class PortableExecutable
{
    /// <summary>Resource types, as the format numbers them.</summary>
    public const int IconResource = 3;
    public const int IconGroupResource = 14;

    public const ushort MachineX64 = 0x8664;
    public const ushort SubsystemWindowsGui = 2;
    public const ushort SubsystemWindowsConsole = 3;

    private readonly byte[] file;
    private readonly List<(uint Address, uint Size, uint FileOffset)> sections = [];

    public PortableExecutable(byte[] file)
    {
        this.file = file;
        if (file.Length < 0x40 || U16(0) != 0x5A4D)
        {
            throw new InvalidDataException("no MZ header");
        }
        int pe = (int)U32(0x3C);
        if (pe <= 0 || pe + 24 > file.Length || U32(pe) != 0x0000_4550)
        {
            throw new InvalidDataException("no PE signature");
        }
        Machine = U16(pe + 4);
        int sectionCount = U16(pe + 6);
        int optionalSize = U16(pe + 20);
        int optional = pe + 24;
        if (U16(optional) != 0x20B)
        {
            throw new InvalidDataException("not a 64-bit (PE32+) image");
        }
        Subsystem = U16(optional + 68);
        int directories = optional + 112;
        uint resourceAddress = U32(directories + 2 * 8);
        int table = optional + optionalSize;
        for (int i = 0; i < sectionCount; i++)
        {
            int s = table + 40 * i;
            sections.Add((U32(s + 12), Math.Max(U32(s + 8), U32(s + 16)), U32(s + 20)));
        }
        Resources = resourceAddress == 0 ? [] : ReadResources(Offset(resourceAddress));
    }

    public ushort Machine { get; }

    public ushort Subsystem { get; }

    /// <summary>Every resource: its type, its numeric id (or -1 for a named one) and its bytes.</summary>
    public IReadOnlyList<(int Type, int Id, byte[] Data)> Resources { get; }

    /// <summary>The icon group's images: each entry's size in pixels (0 in the group means 256) and the icon resource's bytes.</summary>
    public IReadOnlyList<(int Size, byte[] Image)> IconGroup()
    {
        var group = Resources.FirstOrDefault(r => r.Type == IconGroupResource).Data ?? throw new InvalidDataException("no icon group resource");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var images = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            var entry = group.AsSpan(6 + 14 * i, 14);
            int size = entry[0] == 0 ? 256 : entry[0];
            int id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);
            var icon = Resources.FirstOrDefault(r => r.Type == IconResource && r.Id == id).Data ?? throw new InvalidDataException($"icon {id} of the group is missing");
            images.Add((size, icon));
        }
        return images;
    }

    // The resource tree is three levels deep: type, id, language; its leaves point at the data by address.
    private List<(int, int, byte[])> ReadResources(int root)
    {
        var found = new List<(int, int, byte[])>();
        foreach (var (type, typeDir) in Entries(root, root))
        {
            foreach (var (id, idDir) in Entries(root, typeDir))
            {
                foreach (var (_, leaf) in Entries(root, idDir))
                {
                    uint address = U32(leaf);
                    int size = (int)U32(leaf + 4);
                    int at = Offset(address);
                    if (at < 0 || at + size > file.Length)
                    {
                        throw new InvalidDataException("a resource runs past the end of the file");
                    }
                    found.Add((type, id, file.AsSpan(at, size).ToArray()));
                }
            }
        }
        return found;
    }

    private IEnumerable<(int Id, int Target)> Entries(int root, int directory)
    {
        int count = U16(directory + 12) + U16(directory + 14);
        for (int i = 0; i < count; i++)
        {
            int e = directory + 16 + 8 * i;
            uint name = U32(e);
            uint target = U32(e + 4);
            yield return ((name & 0x8000_0000) != 0 ? -1 : (int)name, root + (int)(target & 0x7FFF_FFFF));
        }
    }

    private int Offset(uint address)
    {
        foreach (var (start, size, offset) in sections)
        {
            if (address >= start && address < start + size)
            {
                return (int)(address - start + offset);
            }
        }
        throw new InvalidDataException($"address 0x{address:X} is in no section");
    }

    private ushort U16(int at) => at + 2 <= file.Length ? BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at)) : throw new InvalidDataException("truncated");

    private uint U32(int at) => at + 4 <= file.Length ? BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) : throw new InvalidDataException("truncated");
}
