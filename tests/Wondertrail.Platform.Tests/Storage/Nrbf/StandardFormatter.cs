/*
 * Gives the codec tests a reference writer and reader to compare with. Serialize copies a codec
 * graph into instances of emitted classes and hands them to BinaryFormatter; Deserialize goes the
 * other way through EmittedBinder, and Field then reads the results by name. Both directions share
 * the classes in Types, which Emit builds once from SaveGraphs.Schema. The copying keeps a map
 * from graph object to made object, so shared records and dictionaries stay shared.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Platform.Tests.Storage.Nrbf;

/// <summary>
/// The standard binary formatter, run on real objects of classes emitted into a library named
/// "Assembly-CSharp" 0.0.0.0, so that it writes the library, class and generic type names exactly as it would
/// for the game's own classes. A codec graph is turned into those objects one to one (the same string, record
/// or dictionary object for each object of the graph), so both writers see the same object identities.
/// </summary>
internal static class StandardFormatter
{
    /// <summary>
    /// Emitted once, on first use. A second run would create different types with the same names,
    /// and objects of one set could not be assigned to fields of the other.
    /// </summary>
    private static readonly Lazy<Dictionary<NrbfClassType, Type>> Types = new(Emit);

#pragma warning disable SYSLIB0011, SYSLIB0050 // the formatter is the reference here, in tests only
    public static byte[] Serialize(NrbfClass root)
    {
        // The map compares by reference, so two separate records with equal content become two
        // objects and not one.
        var graph = ToObject(root, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>Reads bytes back with the standard formatter into the emitted classes.</summary>
    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        // The emitted assembly exists only in memory and cannot be loaded by its name, so the
        // binder has to supply its types.
        return new BinaryFormatter { Binder = new EmittedBinder() }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011, SYSLIB0050

    /// <summary>
    /// Finds public fields only, as Emit defines them. An unknown name throws, while a null result
    /// means the field itself holds null.
    /// </summary>
    public static object? Field(object obj, string name) => obj.GetType().GetField(name)!.GetValue(obj);

    private static object ToObject(NrbfClass cls, Dictionary<object, object> made)
    {
        if (made.TryGetValue(cls, out var existing))
        {
            return existing;
        }
        var type = Types.Value[cls.Type];
        var obj = Activator.CreateInstance(type)!;
        // Entered before the members are filled, so a member that leads back to this record finds
        // the object instead of recursing without end.
        made.Add(cls, obj);
        foreach (var member in cls.Members)
        {
            // Strings, boxed numbers and null pass through as they are. Copying a string here
            // would lose the identity that the formatter turns into back references.
            var value = member.Value switch
            {
                NrbfClass c => ToObject(c, made),
                NrbfDictionary d => ToDictionary(d, made),
                var v => v,
            };
            type.GetField(member.Name)!.SetValue(obj, value);
        }
        return obj;
    }

    private static object ToDictionary(NrbfDictionary dict, Dictionary<object, object> made)
    {
        if (made.TryGetValue(dict, out var existing))
        {
            return existing;
        }
        // The value type is known only at run time, so the dictionary is closed by reflection and
        // filled through the non-generic IDictionary.
        var type = typeof(Dictionary<,>).MakeGenericType(typeof(string), Types.Value[dict.ValueType]);
        // It starts without a capacity and grows by single additions, which is the growth that
        // SaveGraphs.HashSizeAfterAdds calculates. Presizing it could change the bucket count that
        // gets written.
        var result = (IDictionary)Activator.CreateInstance(type)!;
        // Null Pairs stand for an empty dictionary, so nothing is added.
        foreach (var pair in dict.Pairs ?? [])
        {
            result.Add(pair.Key, pair.Value is null ? null : ToObject(pair.Value, made));
        }
        made.Add(dict, result);
        return result;
    }

    private static Dictionary<NrbfClassType, Type> Emit()
    {
        // Version and culture must match SaveGraphs.Library. With no key set, the full name ends
        // in PublicKeyToken=null, as it does there.
        var name = new AssemblyName("Assembly-CSharp") { Version = new Version(0, 0, 0, 0), CultureInfo = CultureInfo.InvariantCulture };
        var assembly = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("Assembly-CSharp");
#pragma warning disable SYSLIB0050 // marks the emitted classes serializable for the formatter
        var attributes = TypeAttributes.Class | TypeAttributes.Serializable;
#pragma warning restore SYSLIB0050
        var outers = new Dictionary<string, TypeBuilder>();
        var builders = new Dictionary<NrbfClassType, TypeBuilder>();
        foreach (var cls in SaveGraphs.Schema.Keys)
        {
            var parts = cls.TypeName.Split('+');
            if (parts.Length == 2)
            {
                // Both nested classes belong to ResponseTracker, which may be defined only once in
                // the module, so the second one reuses the first one's builder.
                if (!outers.TryGetValue(parts[0], out var outer))
                {
                    outer = module.DefineType(parts[0], TypeAttributes.Public | attributes);
                    outer.DefineDefaultConstructor(MethodAttributes.Public);
                    outers.Add(parts[0], outer);
                }
                builders.Add(cls, outer.DefineNestedType(parts[1], TypeAttributes.NestedPublic | attributes));
            }
            else
            {
                builders.Add(cls, module.DefineType(cls.TypeName, TypeAttributes.Public | attributes));
            }
        }
        // Fields wait for a second pass because a dictionary field needs the builder of its value
        // class: SavedAchievements refers to Achievement, and all builders must exist by then.
        foreach (var (cls, builder) in builders)
        {
            foreach (var (fieldName, memberType) in SaveGraphs.Schema[cls])
            {
                // A member kind without a case here throws, so a new kind in Schema has to be
                // mapped before the tests can run.
                var fieldType = memberType switch
                {
                    NrbfMemberType.Primitive { Kind: NrbfPrimitive.Boolean } => typeof(bool),
                    NrbfMemberType.Primitive { Kind: NrbfPrimitive.Double } => typeof(double),
                    NrbfMemberType.String => typeof(string),
                    NrbfMemberType.StringDictionary d => typeof(Dictionary<,>).MakeGenericType(typeof(string), builders[d.ValueType]),
                    var other => throw new NotSupportedException(other.ToString()),
                };
                builder.DefineField(fieldName, fieldType, FieldAttributes.Public);
            }
            builder.DefineDefaultConstructor(MethodAttributes.Public);
        }
        // Reflection.Emit requires an enclosing type to be created before its nested types, so
        // this must precede the next statement.
        foreach (var outer in outers.Values)
        {
            outer.CreateType();
        }
        // Keeps the finished runtime types, since the builders themselves cannot be instantiated.
        return builders.ToDictionary(b => b.Key, b => (Type)b.Value.CreateType());
    }

    private sealed class EmittedBinder : SerializationBinder
    {
        // an assembly name binds as the runtime parses it: attribute names in any case, as the formatter's own
        // default binder loads assemblies
        private static readonly AssemblyName Expected = new(SaveGraphs.Library);

        /// <summary>
        /// A class of the emitted library is looked up by its schema name, plus sign included, and
        /// an unknown one throws. Other types, such as the dictionaries, resolve through
        /// Type.GetType, whose resolver sends their emitted arguments back to the same assembly.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (SameAssembly(assemblyName))
            {
                return Types.Value.First(t => t.Key.TypeName == typeName).Value;
            }
            // the class library's generic types name the emitted classes as their arguments
            return Type.GetType(typeName, assemblyResolver: n => n.Name == "Assembly-CSharp" ? Types.Value.Values.First().Assembly : Assembly.Load(n), typeResolver: null, throwOnError: true);
        }

        /// <summary>
        /// Compares parsed parts and not text. A missing key token and an explicit null one both
        /// count as empty, so they match.
        /// </summary>
        private static bool SameAssembly(string assemblyName)
        {
            try
            {
                var name = new AssemblyName(assemblyName);
                return name.Name == Expected.Name && name.Version == Expected.Version && name.CultureName == Expected.CultureName
                    && (name.GetPublicKeyToken() ?? []).AsSpan().SequenceEqual(Expected.GetPublicKeyToken() ?? []);
            }
            catch (Exception e) when (e is FileLoadException or ArgumentException)
            {
                // A name that cannot be parsed is not the emitted library, so binding carries on
                // with the other route.
                return false;
            }
        }
    }
}
