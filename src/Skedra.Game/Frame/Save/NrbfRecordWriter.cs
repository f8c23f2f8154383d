/*
 * Appends one record at a time to a stream and leaves the grammar to the caller, without checking
 * ids, order or member values. Header comes first, Library before the classes that name it, and
 * End last. Each class record must be followed by its member values in the declared order.
 * ClassInfoAndTypes writes the layout part shared by both full class records, from NrbfMember
 * descriptions.
 */
using System.Text;

namespace Skedra.Game.Frame.Save;

/// <summary>
/// Low-level writer of the binary object-graph records the save file uses: stream header,
/// library, class with members and types (user and system), class with id, string object,
/// single-dimension class array, member reference, null and message end. Little-endian,
/// strings length-prefixed (7-bit varint) in UTF-8.
/// </summary>
internal sealed class NrbfRecordWriter : IDisposable
{
    /// <summary>
    /// Record type codes as they stand in the stream. They are typed as byte so that Write picks
    /// its one-byte overload; an int constant would emit four bytes and shift everything after it.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryArrayTypeSingle = 0;

    private readonly BinaryWriter writer;

    public NrbfRecordWriter(Stream output)
    {
        // The encoding emits no byte order mark and throws on invalid text such as a lone
        // surrogate, instead of replacing it silently. The stream stays open after Dispose, so the
        // caller can still read it.
        writer = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen: true);
    }

    /// <summary>
    /// Emits 17 bytes, one type byte and four 32-bit integers. rootId must be the object id given
    /// to the root class record.
    /// </summary>
    public void Header(int rootId)
    {
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version
    }

    public void Library(int libraryId, string name)
    {
        writer.Write(BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(name);
    }

    /// <summary>
    /// Writes the layout only; the member values must follow at once, in the order of members.
    /// libraryId must be one already passed to Library.
    /// </summary>
    public void ClassWithMembers(int objectId, string className, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        writer.Write(ClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
        writer.Write(libraryId);
    }

    /// <summary>
    /// Same as ClassWithMembers but without the trailing library id, which this record kind does
    /// not carry.
    /// </summary>
    public void SystemClassWithMembers(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        writer.Write(SystemClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
    }

    /// <summary>A further object of a class whose layout was already written under <paramref name="metadataId"/>.</summary>
    public void ClassSharingLayout(int objectId, int metadataId)
    {
        // No names or types are repeated, so the values that follow must match the order and types
        // declared under metadataId.
        writer.Write(ClassWithId);
        writer.Write(objectId);
        writer.Write(metadataId);
    }

    /// <summary>
    /// String ids come from the same number space as object ids, so they must not collide with
    /// them.
    /// </summary>
    public void StringObject(int objectId, string value)
    {
        writer.Write(BinaryObjectString);
        writer.Write(objectId);
        writer.Write(value);
    }

    /// <summary>
    /// The caller must then write exactly length elements, each a Reference or a Null.
    /// </summary>
    public void ClassArray(int objectId, int length, string elementClassName, int libraryId)
    {
        writer.Write(BinaryArray);
        writer.Write(objectId);
        writer.Write(BinaryArrayTypeSingle);
        writer.Write(1); // rank
        writer.Write(length);
        writer.Write((byte)NrbfBinaryType.Class);
        writer.Write(elementClassName);
        writer.Write(libraryId);
    }

    /// <summary>
    /// The target may come later in the stream, which lets a root refer to objects not yet written.
    /// </summary>
    public void Reference(int objectId)
    {
        writer.Write(MemberReference);
        writer.Write(objectId);
    }

    public void Null() => writer.Write(ObjectNull);

    public void End() => writer.Write(MessageEnd);

    /// <summary>
    /// Primitive values carry no record type byte, since the class layout has already declared
    /// their type.
    /// </summary>
    public void Int32(int value) => writer.Write(value);

    public void Boolean(bool value) => writer.Write(value);

    public void Single(float value) => writer.Write(value);

    /// <summary>Ticks in the low 62 bits, the kind (1 UTC, 2 local) in the top two.</summary>
    public void DateTime(DateTime value) => writer.Write((long)((ulong)value.Ticks | ((ulong)value.Kind << 62)));

    public void Dispose() => writer.Dispose();

    /// <summary>
    /// Works column by column: all names, then all type bytes, then the extra type details. For the
    /// members hash (Int32), json (text) and Restored (Boolean) that is the count 3, three names,
    /// the bytes 0, 1, 0, and the details 8 and 1.
    /// </summary>
    private void ClassInfoAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        writer.Write(objectId);
        writer.Write(className);
        writer.Write(members.Count);
        foreach (var member in members)
        {
            writer.Write(member.Name);
        }
        foreach (var member in members)
        {
            writer.Write((byte)member.Type);
        }
        foreach (var member in members)
        {
            // String has no case because it needs no further detail; a new member type that does
            // need one must be added here.
            switch (member.Type)
            {
                case NrbfBinaryType.Primitive:
                    writer.Write((byte)member.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    writer.Write(member.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    writer.Write(member.ClassName!);
                    writer.Write(member.LibraryId);
                    break;
            }
        }
    }
}

/// <summary>
/// The numeric values go into the stream as bytes, so they are part of the file format.
/// </summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
}

/// <summary>
/// Also written as bytes. None is the default for members of other types, where it is not written.
/// </summary>
internal enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Int32 = 8,
    Single = 11,
    DateTime = 13,
}

/// <summary>
/// Type decides which of the other fields count: Primitive for primitives, ClassName for both class
/// kinds, LibraryId for Class only.
/// </summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitive Primitive = NrbfPrimitive.None, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMember Of(string name, NrbfPrimitive primitive) => new(name, NrbfBinaryType.Primitive, primitive);

    public static NrbfMember Text(string name) => new(name, NrbfBinaryType.String);

    public static NrbfMember OfClass(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);

    public static NrbfMember OfSystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, ClassName: className);
}
