using System.Formats.Nrbf;
using System.Text;

namespace SpiritLevel.State;

/// <summary>
/// Writes an object graph as one MS-NRBF stream, laid out the way the standard binary formatter lays it out:
/// nested objects and arrays as references, written after the object that holds them; strings inline.
/// </summary>
internal sealed class NrbfWriter
{
    // the library names the record types but keeps the member, primitive and array kinds to itself
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private const byte BinaryArraySingle = 0;

    private readonly BinaryWriter output;
    private readonly string libraryName;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> pending = new();
    private int nextId = 1;
    private int libraryId;

    private NrbfWriter(Stream stream, string libraryName)
    {
        output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        this.libraryName = libraryName;
    }

    /// <summary>Writes <paramref name="root"/> and everything it references; classes of our own library are recorded under <paramref name="libraryName"/>.</summary>
    public static void Write(Stream stream, NrbfObject root, string libraryName)
    {
        var writer = new NrbfWriter(stream, libraryName);
        writer.WriteGraph(root);
    }

    private void WriteGraph(NrbfObject root)
    {
        int rootId = IdOf(root);
        WriteRecordType(SerializationRecordType.SerializedStreamHeader);
        output.Write(rootId);
        output.Write(-1); // header id
        output.Write(1);  // major version
        output.Write(0);  // minor version
        while (pending.TryDequeue(out object? next))
        {
            if (next is NrbfObject obj)
                WriteClass(obj);
            else
                WriteArray((NrbfArray)next);
        }
        WriteRecordType(SerializationRecordType.MessageEnd);
        output.Flush();
    }

    private void WriteRecordType(SerializationRecordType type) => output.Write((byte)type);

    private int IdOf(object value)
    {
        if (!ids.TryGetValue(value, out int id))
        {
            id = nextId++;
            ids.Add(value, id);
            pending.Enqueue(value);
        }
        return id;
    }

    private void EnsureLibrary()
    {
        if (libraryId != 0)
            return;
        libraryId = nextId++;
        WriteRecordType(SerializationRecordType.BinaryLibrary);
        output.Write(libraryId);
        output.Write(libraryName);
    }

    private void WriteClass(NrbfObject obj)
    {
        bool usesLibrary = !obj.IsSystemClass
            || obj.Members.Any(m => m.Kind is NrbfMemberKind.Object or NrbfMemberKind.ObjectArray);
        if (usesLibrary)
            EnsureLibrary();

        WriteRecordType(obj.IsSystemClass ? SerializationRecordType.SystemClassWithMembersAndTypes : SerializationRecordType.ClassWithMembersAndTypes);
        output.Write(ids[obj]);
        output.Write(obj.TypeName);
        output.Write(obj.Members.Count);
        foreach (NrbfMember member in obj.Members)
            output.Write(member.Name);
        foreach (NrbfMember member in obj.Members)
            output.Write(BinaryTypeOf(member.Kind));
        foreach (NrbfMember member in obj.Members)
            WriteAdditionalInfo(member);
        if (!obj.IsSystemClass)
            output.Write(libraryId);

        foreach (NrbfMember member in obj.Members)
            WriteValue(member);
    }

    private static byte BinaryTypeOf(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.Boolean or NrbfMemberKind.Int32 or NrbfMemberKind.Single => BinaryTypePrimitive,
        NrbfMemberKind.String => BinaryTypeString,
        NrbfMemberKind.SystemObject => BinaryTypeSystemClass,
        // arrays of our own classes are declared as the class "<element>[]" of our library, as the standard formatter does
        NrbfMemberKind.Object or NrbfMemberKind.ObjectArray => BinaryTypeClass,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private void WriteAdditionalInfo(NrbfMember member)
    {
        switch (member.Kind)
        {
            case NrbfMemberKind.Boolean: output.Write(PrimitiveBoolean); break;
            case NrbfMemberKind.Int32: output.Write(PrimitiveInt32); break;
            case NrbfMemberKind.Single: output.Write(PrimitiveSingle); break;
            case NrbfMemberKind.String: break;
            case NrbfMemberKind.SystemObject: output.Write(RequireTypeName(member)); break;
            case NrbfMemberKind.Object:
                output.Write(RequireTypeName(member));
                output.Write(libraryId);
                break;
            case NrbfMemberKind.ObjectArray:
                output.Write(RequireTypeName(member) + "[]");
                output.Write(libraryId);
                break;
        }
    }

    private static string RequireTypeName(NrbfMember member) =>
        member.TypeName ?? throw new InvalidOperationException($"Member {member.Name} needs a class name.");

    private void WriteValue(NrbfMember member)
    {
        switch (member.Kind)
        {
            case NrbfMemberKind.Boolean: output.Write((bool)member.Value!); break;
            case NrbfMemberKind.Int32: output.Write((int)member.Value!); break;
            case NrbfMemberKind.Single: output.Write((float)member.Value!); break;
            case NrbfMemberKind.String: WriteString((string?)member.Value); break;
            default: WriteReference(member.Value); break;
        }
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            WriteRecordType(SerializationRecordType.ObjectNull);
            return;
        }
        WriteRecordType(SerializationRecordType.BinaryObjectString);
        output.Write(nextId++);
        output.Write(value); // 7-bit encoded UTF-8 byte count, then the bytes
    }

    private void WriteReference(object? value)
    {
        if (value is null)
        {
            WriteRecordType(SerializationRecordType.ObjectNull);
            return;
        }
        WriteRecordType(SerializationRecordType.MemberReference);
        output.Write(IdOf(value));
    }

    private void WriteArray(NrbfArray array)
    {
        EnsureLibrary();
        WriteRecordType(SerializationRecordType.BinaryArray);
        output.Write(ids[array]);
        output.Write(BinaryArraySingle);
        output.Write(1); // rank
        output.Write(array.Items.Count);
        output.Write(BinaryTypeClass);
        output.Write(array.ElementTypeName);
        output.Write(libraryId);

        int nulls = 0;
        foreach (NrbfObject? item in array.Items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item);
        }
        WriteNulls(nulls);
    }

    private void WriteNulls(int count)
    {
        if (count == 0)
            return;
        if (count == 1)
        {
            WriteRecordType(SerializationRecordType.ObjectNull);
        }
        else if (count < 256)
        {
            WriteRecordType(SerializationRecordType.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else
        {
            WriteRecordType(SerializationRecordType.ObjectNullMultiple);
            output.Write(count);
        }
    }
}
