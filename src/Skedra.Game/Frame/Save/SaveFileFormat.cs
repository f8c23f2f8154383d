/*
 * Turns a GlobalSave into bytes with NrbfRecordWriter and reads them back with NrbfDecoder. Encode
 * writes the root first, pointing to the array and list by fixed ids, and the containers last,
 * under ids handed out while the references are written. Decode rebuilds the containers from the
 * array alone and takes only a version number from the list. Both sides call Checksum over the
 * same values, so a change to what is stored has to be made in Encode, Decode and Checksum
 * together.
 */
using System.Formats.Nrbf;
using System.Security.Cryptography;
using System.Text;

namespace Skedra.Game.Frame.Save;

/// <summary>
/// Encodes and decodes the save file: a binary object graph rooted at a <c>Vornet.GlobalSave</c>
/// class record. The writer is ours and knows only this graph; the reader is the safe record
/// decoder, which never instantiates types from the stream. The last member of the root holds a
/// SHA-256 of the decoded payload, so a changed digit in a record is caught; files written before
/// it existed have no such member and load unchecked.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>
    /// Decode compares this name and ContainerClass with the names in the file, so renaming either
    /// makes existing saves unreadable.
    /// </summary>
    public const string GlobalSaveClass = "Vornet.GlobalSave";
    public const string ContainerClass = "Vornet.SavedDataContainer";
    public const string LibraryName = "Skedra.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// The list's type name with its element type, library included, in double brackets; it is
    /// built from the constants above so that they cannot drift apart.
    /// </summary>
    public const string ContainerListClass = "System.Collections.Generic.List`1[[" + ContainerClass + ", " + LibraryName + "]]";

    /// <summary>
    /// Ids are unique within one stream. FirstContainerId must stay the highest, because container
    /// ids count upwards from it.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;
    private const int ListId = 4;
    private const int ListItemsId = 5;
    private const int ChecksumId = 6;
    private const int FirstContainerId = 7;

    /// <summary>The member that carries the payload checksum (64 lower-case hexadecimal digits).</summary>
    public const string ChecksumMember = "payloadChecksum";

    /// <summary>
    /// The order must match the values written in Encode. Swapping two singles on one side only
    /// would still decode, but into the wrong fields, and the checksum would then fail.
    /// </summary>
    private static readonly NrbfMember[] GlobalSaveMembers =
    [
        NrbfMember.OfClass("saveObjects", ContainerClass + "[]", LibraryId),
        NrbfMember.OfClass("saveObjectsList", ContainerListClass, LibraryId),
        NrbfMember.Of("gameTime", NrbfPrimitive.Single),
        NrbfMember.Of("lastExitTime", NrbfPrimitive.DateTime),
        NrbfMember.Of("lastFlushTime", NrbfPrimitive.Single),
        NrbfMember.Of("Time", NrbfPrimitive.Single),
        NrbfMember.Text(ChecksumMember),
    ];

    /// <summary>
    /// These are the private field names of the platform's List; Decode reads only _version.
    /// </summary>
    private static readonly NrbfMember[] ListMembers =
    [
        NrbfMember.OfClass("_items", ContainerClass + "[]", LibraryId),
        NrbfMember.Of("_size", NrbfPrimitive.Int32),
        NrbfMember.Of("_version", NrbfPrimitive.Int32),
    ];

    /// <summary>
    /// Written out once, for the first container; the others refer back to it, so all must write
    /// hash, json and Restored in this order.
    /// </summary>
    private static readonly NrbfMember[] ContainerMembers =
    [
        NrbfMember.Of("hash", NrbfPrimitive.Int32),
        NrbfMember.Text("json"),
        NrbfMember.Of("Restored", NrbfPrimitive.Boolean),
    ];

    /// <summary>
    /// Encodes the save as it stands and does not flush it. Containers added since the last
    /// GlobalSave.Flush are only in the list, which Decode does not read back.
    /// </summary>
    public static byte[] Encode(GlobalSave save)
    {
        var array = save.saveObjects ?? [];
        var list = save.saveObjectsList ?? [];

        // Each distinct container is written once; the array and the list refer to it by id.
        var ids = new Dictionary<SavedDataContainer, int>(ReferenceEqualityComparer.Instance);
        var order = new List<SavedDataContainer>(array.Length + 1);
        int nextId = FirstContainerId;
        // Ids go up in steps of two: the first container gets 7 and its json 8, the second 9 and
        // 10. Asking again for the same instance returns its first id.
        int IdOf(SavedDataContainer container)
        {
            if (!ids.TryGetValue(container, out int id))
            {
                id = nextId;
                nextId += 2; // the container and its json string
                ids.Add(container, id);
                order.Add(container);
            }
            return id;
        }

        // Only a starting capacity: 10 containers with 5000 characters give 256 + 960 + 5000 =
        // 6216 bytes. Text outside ASCII needs more, and the stream then grows.
        using var buffer = new MemoryStream(256 + 96 * Math.Max(array.Length, list.Count) + TotalJsonLength(array, list));
        using (var w = new NrbfRecordWriter(buffer))
        {
            w.Header(RootId);
            w.Library(LibraryId, LibraryName);

            w.ClassWithMembers(RootId, GlobalSaveClass, GlobalSaveMembers, LibraryId);
            // From here the seven root values follow in the order of GlobalSaveMembers; both
            // references point to records written further down.
            w.Reference(ArrayId);
            w.Reference(ListId);
            w.Single(save.gameTime);
            w.DateTime(save.lastExitTime);
            w.Single(save.lastFlushTime);
            w.Single(save.Time);
            // Covers the array and not the list, because the array is what Decode can recompute it
            // from.
            w.StringObject(ChecksumId, Checksum(array, save.gameTime, save.lastExitTime, save.lastFlushTime, save.Time));

            // Writing the references also assigns the ids. With array [A, B] and list [A, B, C], A
            // gets 7, B 9, and C gets 11 when the list items are written.
            WriteContainerArray(w, ArrayId, array, IdOf);

            w.SystemClassWithMembers(ListId, ContainerListClass, ListMembers);
            w.Reference(ListItemsId);
            w.Int32(list.Count);
            w.Int32(save.saveObjectsListVersion);

            WriteContainerArray(w, ListItemsId, list, IdOf);

            // Must come after both reference passes, as only then does order hold every container.
            for (int i = 0; i < order.Count; i++)
            {
                var container = order[i];
                int id = ids[container];
                // The first container in order always has the id FirstContainerId, which is why
                // the later ones can name that id as their layout.
                if (i == 0)
                {
                    w.ClassWithMembers(id, ContainerClass, ContainerMembers, LibraryId);
                }
                else
                {
                    w.ClassSharingLayout(id, FirstContainerId);
                }
                w.Int32(container.hash);
                if (container.json is null)
                {
                    // The id reserved for the json string simply stays unused.
                    w.Null();
                }
                else
                {
                    w.StringObject(id + 1, container.json);
                }
                w.Boolean(container.Restored);
            }

            w.End();
        }
        // Taken after the writer is disposed, so everything it held has been flushed to the
        // buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Decodes a save file; throws on anything that is not a well-formed save, and
    /// <see cref="SaveChecksumException"/> when the payload does not match its checksum.
    /// </summary>
    public static GlobalSave Decode(Stream stream)
    {
        var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
        RequireClass(root, GlobalSaveClass);

        var save = new GlobalSave();
        var containers = new List<SavedDataContainer>();
        if (root.GetArrayRecord("saveObjects") is { } arrayRecord)
        {
            if (arrayRecord is not SZArrayRecord<SerializationRecord> items)
            {
                throw new InvalidDataException("saveObjects is not a single-dimension array of records");
            }
            foreach (var item in items.GetArray(allowNulls: true))
            {
                if (item is null)
                {
                    // Null entries are dropped here and skipped in Checksum, so they do not cause
                    // a mismatch.
                    continue;
                }
                if (item is not ClassRecord record)
                {
                    throw new InvalidDataException($"saveObjects holds a {item.RecordType} record");
                }
                RequireClass(record, ContainerClass);
                // Restored is kept as stored because the checksum covers it; GlobalSave.Init
                // resets it for the new run.
                containers.Add(new SavedDataContainer(record.GetInt32("hash"), record.GetString("json"), record.GetBoolean("Restored")));
            }
        }
        // The array and the list are separate collections that share the same container instances.
        save.saveObjects = [.. containers];
        save.saveObjectsList = [.. containers];
        save.gameTime = root.GetSingle("gameTime");
        save.lastExitTime = root.GetDateTime("lastExitTime");
        save.lastFlushTime = root.GetSingle("lastFlushTime");
        save.Time = root.GetSingle("Time");
        // The version is optional: without the list or its _version member it stays 0.
        if (root.HasMember("saveObjectsList") && root.GetClassRecord("saveObjectsList") is { } listRecord && listRecord.HasMember("_version"))
        {
            save.saveObjectsListVersion = listRecord.GetInt32("_version");
        }
        if (root.HasMember(ChecksumMember))
        {
            string? stored = root.GetString(ChecksumMember);
            string actual = Checksum(save.saveObjects, save.gameTime, save.lastExitTime, save.lastFlushTime, save.Time);
            // A checksum member that is present but null also counts as a mismatch.
            if (!string.Equals(stored, actual, StringComparison.Ordinal))
            {
                throw new SaveChecksumException();
            }
        }
        return save;
    }

    /// <summary>SHA-256 over the values the file carries (not its bytes), so the layout may change freely.</summary>
    public static string Checksum(IReadOnlyList<SavedDataContainer?> containers, float gameTime, DateTime lastExitTime, float lastFlushTime, float time)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] number = new byte[8];
        // Each number is widened to eight little-endian bytes, so the result does not depend on
        // the machine's byte order.
        void Add(long value)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(number, value);
            hash.AppendData(number);
        }

        // Hashes the exact bits of the float, so no rounding or formatting can alter the result.
        Add(BitConverter.SingleToInt32Bits(gameTime));
        // The same packing as NrbfRecordWriter.DateTime, so a changed kind is noticed as well as
        // changed ticks.
        Add((long)((ulong)lastExitTime.Ticks | ((ulong)lastExitTime.Kind << 62)));
        Add(BitConverter.SingleToInt32Bits(lastFlushTime));
        Add(BitConverter.SingleToInt32Bits(time));
        foreach (var container in containers)
        {
            if (container is null)
            {
                continue;
            }
            Add(container.hash);
            Add(container.Restored ? 1 : 0);
            if (container.json is null)
            {
                // Keeps null apart from empty text, which adds a length of 0.
                Add(-1);
            }
            else
            {
                byte[] text = Encoding.UTF8.GetBytes(container.json);
                // The length is counted in UTF-8 bytes, not characters, and marks where this text
                // ends and the next container begins.
                Add(text.Length);
                hash.AppendData(text);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// The array length is declared first, so a null entry must still fill its slot. Calling idOf
    /// registers a container for writing later.
    /// </summary>
    private static void WriteContainerArray(NrbfRecordWriter w, int arrayId, IReadOnlyList<SavedDataContainer> containers, Func<SavedDataContainer, int> idOf)
    {
        w.ClassArray(arrayId, containers.Count, ContainerClass, LibraryId);
        foreach (var container in containers)
        {
            if (container is null)
            {
                w.Null();
            }
            else
            {
                w.Reference(idOf(container));
            }
        }
    }

    /// <summary>
    /// Sums the longer of the two collections, since they normally share their containers. It
    /// counts characters and serves only to size the buffer.
    /// </summary>
    private static int TotalJsonLength(SavedDataContainer[] array, List<SavedDataContainer> list)
    {
        int total = 0;
        foreach (var container in list.Count >= array.Length ? (IReadOnlyList<SavedDataContainer>)list : array)
        {
            total += container?.json?.Length ?? 0;
        }
        return total;
    }

    /// <summary>
    /// Compares the type name without its library, so a different library name in the file is
    /// accepted.
    /// </summary>
    private static void RequireClass(ClassRecord record, string className)
    {
        if (record.TypeName.FullName != className)
        {
            throw new InvalidDataException($"expected a {className} record, found {record.TypeName.FullName}");
        }
    }
}
