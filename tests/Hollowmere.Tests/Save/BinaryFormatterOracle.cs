/*
 * Encodes and decodes save bytes with BinaryFormatter, as an independent check on the game's own
 * code. Read and Write each make a new formatter with a Binder, which turns the helper assembly's
 * name into SaveNames.Library on writing and back again on reading.
 */
extern alias savehelpers;

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Hollowmere.Game.Save;

namespace Hollowmere.Tests.Save;

/// <summary>
/// BinaryFormatter with the oracle classes (same full names as the files, in the helper assembly),
/// bound to the game's library name so it reads and writes files exactly as the game names them.
/// </summary>
public static class BinaryFormatterOracle
{
    static readonly string HelperAssembly = typeof(savehelpers::SaveManager.PlayerData).Assembly.FullName!;
    static readonly string CoreAssembly = typeof(string).Assembly.FullName!;

    sealed class Binder : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // A null name leaves the formatter to use its default, which is right for types
            // outside the helper assembly.
            assemblyName = serializedType.Assembly.FullName == HelperAssembly ? SaveNames.Library : null;
            string fullName = serializedType.FullName ?? "";
            // A generic type such as a list of helper items lives in the core library but carries
            // its argument's assembly name inside FullName, so that text needs rewriting too.
            typeName = fullName.Contains(HelperAssembly)
                ? fullName.Replace(HelperAssembly, SaveNames.Library).Replace(CoreAssembly, SaveNames.CoreLibrary)
                : null;
        }

        public override Type BindToType(string assemblyName, string typeName)
        {
            string assembly = assemblyName == SaveNames.Library ? HelperAssembly : assemblyName;
            string type = typeName.Replace(SaveNames.Library, HelperAssembly);
            // An unknown type throws here, so a wrong name in a file fails the test at once.
            return Type.GetType(type + ", " + assembly, throwOnError: true)!;
        }
    }

    static BinaryFormatter Formatter() => new() { Binder = new Binder() };

    public static object Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return Formatter().Deserialize(stream);
    }

    public static byte[] Write(object graph)
    {
        using var stream = new MemoryStream();
        Formatter().Serialize(stream, graph);
        return stream.ToArray();
    }
}
