using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace SpiritLevel.Tests.State;

using SpiritLevel.State;

/// <summary>
/// The standard binary formatter over the same-named classes of <c>FormatterOracleTypes.cs</c>: an independent judge
/// of what a state file's bytes hold. Test-only; the app never uses that formatter.
/// </summary>
internal static class FormatterOracle
{
#pragma warning disable SYSLIB0011 // the formatter is the oracle here, never used by the app
    public static BinaryFormatter Writer() => new();

    /// <summary>Reads a stream our files recorded, resolving their library to the oracle classes.</summary>
    public static object Read(Stream stream) => new BinaryFormatter { Binder = new LibraryToTestAssembly() }.Deserialize(stream);
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Whether the formatter reads the bytes into an object of the oracle class named like <paramref name="recordType"/>.
    /// It is only run on streams the MS-NRBF decoder can take apart: it allocates whatever length a damaged stream
    /// declares for an array, and recurses once per level of nesting (so it runs on a thread with room for that).
    /// </summary>
    public static bool Reads(byte[] bytes, Type recordType)
    {
        try
        {
            if (NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)) is not ClassRecord) return false;
        }
        catch (Exception)
        {
            return false;
        }
        bool reads = false;
        var reader = new Thread(() =>
        {
            try
            {
                reads = Read(new MemoryStream(bytes, writable: false)).GetType().FullName == recordType.Name;
            }
            catch (Exception)
            {
                // whatever goes wrong inside the formatter, it did not read the bytes as a record
            }
        }, maxStackSize: 256 * 1024 * 1024);
        reader.Start();
        reader.Join();
        return reads;
    }

    /// <summary>
    /// Resolves the library our streams record to this test assembly, where the same-named classes live. Only those
    /// classes and lists of their elements are let in: a damaged stream could name any type of any library.
    /// </summary>
    private sealed class LibraryToTestAssembly : SerializationBinder
    {
        private static readonly string Library = StateStreamNames.Library;
        private static readonly string TestAssembly = typeof(global::GameState).Assembly.FullName!;
        private static readonly HashSet<Type> Allowed =
        [
            typeof(global::GameState), typeof(global::Game2State), typeof(global::Game3State), typeof(global::RecordItem),
            typeof(global::Assets.SoundAngleItem), typeof(global::Assets.Scripts.Utils.SerializableVector3),
            typeof(List<global::RecordItem>), typeof(List<global::Assets.SoundAngleItem>),
        ];

        public override Type BindToType(string assemblyName, string typeName)
        {
            string assembly = assemblyName == Library ? TestAssembly : assemblyName;
            var type = Type.GetType($"{typeName.Replace(Library, TestAssembly)}, {assembly}", throwOnError: false);
            return type is not null && Allowed.Contains(type) ? type : throw new SerializationException($"not a state file class: {typeName}, {assemblyName}");
        }
    }
}
