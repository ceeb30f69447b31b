using System.Buffers.Binary;
using System.Text;

namespace Braidly.AssetGen.Imaging;

/// <summary>
/// The two icon containers of the desktop builds, each a list of PNG pictures: the Windows .ico (a 6-byte header, a
/// 16-byte entry per picture, then the pictures) and the macOS .icns (the "icns" tag and length, then per picture a
/// 4-letter size type, its length and the PNG).
/// </summary>
public static class IconFiles
{
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var bytes = new MemoryStream();
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var e = head.AsSpan(6 + 16 * i);
            e[0] = e[1] = (byte)(images[i].Size >= 256 ? 0 : images[i].Size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)images[i].Png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += images[i].Png.Length;
        }
        bytes.Write(head);
        foreach (var (_, png) in images) bytes.Write(png);
        return bytes.ToArray();
    }

    /// <summary>The icns type of a square PNG picture of that many pixels.</summary>
    public static string IcnsType(int size) => size switch
    {
        16 => "icp4", 32 => "icp5", 64 => "icp6", 128 => "ic07", 256 => "ic08", 512 => "ic09", 1024 => "ic10",
        _ => throw new ArgumentException($"no icns type for {size} px"),
    };

    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int length = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[length];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)length);
        int at = 8;
        foreach (var (size, png) in images)
        {
            Encoding.ASCII.GetBytes(IcnsType(size)).CopyTo(bytes, at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>The PNG pictures of an .ico or .icns file, in their order.</summary>
    public static List<byte[]> Pictures(byte[] file)
    {
        var list = new List<byte[]>();
        if (file.Length >= 8 && Encoding.ASCII.GetString(file, 0, 4) == "icns")
        {
            for (int at = 8; at + 8 <= file.Length;)
            {
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
                list.Add(file[(at + 8)..(at + len)]);
                at += len;
            }
            return list;
        }
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var e = file.AsSpan(6 + 16 * i);
            int len = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            list.Add(file[offset..(offset + len)]);
        }
        return list;
    }
}
