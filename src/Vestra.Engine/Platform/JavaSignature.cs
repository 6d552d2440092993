namespace Vestra.Engine.Platform;

/// <summary>
/// A JNI method descriptor such as "(I[BZ)V": parameter types and a return type, each a JNI type
/// descriptor ("I" int, "Z" boolean, "F" float, "J" long, "D" double, "[B" byte array,
/// "Ljava/lang/String;" string, "Lpkg/Class;" object, "V" void).
/// </summary>
public sealed class JavaSignature
{
    public const string Void = "V";
    public const string Boolean = "Z";
    public const string Int = "I";
    public const string Long = "J";
    public const string Float = "F";
    public const string Double = "D";
    public const string ByteArray = "[B";
    public const string String = "Ljava/lang/String;";
    public const string Object = "Ljava/lang/Object;";

    private JavaSignature(string descriptor, IReadOnlyList<string> parameters, string returnType)
    {
        Descriptor = descriptor;
        Parameters = parameters;
        ReturnType = returnType;
    }

    public string Descriptor { get; }

    public IReadOnlyList<string> Parameters { get; }

    public string ReturnType { get; }

    public static JavaSignature Parse(string descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        if (descriptor.Length < 3 || descriptor[0] != '(')
            throw new ArgumentException($"'{descriptor}' is not a JNI method descriptor.", nameof(descriptor));
        var parameters = new List<string>();
        int i = 1;
        while (i < descriptor.Length && descriptor[i] != ')')
            parameters.Add(ReadType(descriptor, ref i, allowVoid: false));
        if (i >= descriptor.Length)
            throw new ArgumentException($"'{descriptor}' is not a JNI method descriptor.", nameof(descriptor));
        i++;
        string returnType = ReadType(descriptor, ref i, allowVoid: true);
        if (i != descriptor.Length)
            throw new ArgumentException($"'{descriptor}' is not a JNI method descriptor.", nameof(descriptor));
        return new JavaSignature(descriptor, parameters, returnType);
    }

    /// <summary>Checks a single field type descriptor such as "I" or "Lpkg/Class;".</summary>
    public static string ParseFieldType(string descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        int i = 0;
        string type = descriptor.Length == 0 ? "" : ReadType(descriptor, ref i, allowVoid: false);
        if (type.Length == 0 || i != descriptor.Length)
            throw new ArgumentException($"'{descriptor}' is not a JNI field descriptor.", nameof(descriptor));
        return type;
    }

    private static string ReadType(string s, ref int i, bool allowVoid)
    {
        int start = i;
        while (i < s.Length && s[i] == '[') i++;
        if (i >= s.Length) throw new ArgumentException($"'{s}' ends inside a type.", nameof(s));
        char c = s[i];
        switch (c)
        {
            case 'Z' or 'B' or 'C' or 'S' or 'I' or 'J' or 'F' or 'D':
                i++;
                break;
            case 'V' when allowVoid && i == start:
                i++;
                break;
            case 'L':
                int end = s.IndexOf(';', i);
                if (end < 0 || end == i + 1) throw new ArgumentException($"'{s}' has an unterminated class type.", nameof(s));
                i = end + 1;
                break;
            default:
                throw new ArgumentException($"'{s}' has an unknown type code '{c}'.", nameof(s));
        }
        return s[start..i];
    }

    /// <summary>Whether a Java value (as bodies see them) can be passed where <paramref name="type"/> is declared.</summary>
    internal static bool Accepts(string type, object? value) => value switch
    {
        null => IsReference(type),
        int => type == Int,
        bool => type == Boolean,
        float => type == Float,
        long => type == Long,
        double => type == Double,
        byte[] => type is ByteArray or Object,
        string => type is String or Object or "Ljava/lang/CharSequence;",
        // Like JNI, object references are not checked against the declared class.
        JavaInstance => type.StartsWith('L') && type != String,
        _ => false,
    };

    internal static bool IsReference(string type) => type.StartsWith('L') || type.StartsWith('[');

    /// <summary>The descriptor a caller's value stands for, used to name the signature a call looked for.</summary>
    internal static string DescribeValue(object? value) => value switch
    {
        null => Object,
        int => Int,
        bool => Boolean,
        float => Float,
        long => Long,
        double => Double,
        byte[] => ByteArray,
        string => String,
        JavaInstance instance => "L" + instance.Class.Name.Replace('.', '/') + ";",
        _ => "?",
    };

    public override string ToString() => Descriptor;
}
