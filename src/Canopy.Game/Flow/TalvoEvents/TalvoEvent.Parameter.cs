using System.Numerics;
using System.Reflection;
using Canopy.Engine;

namespace TalvoEvents;

public partial class TalvoEvent
{
    /// <summary>
    /// One argument of a binding: a constant stored with the scene, or a value read from a member of
    /// another object each time the call is made.
    /// </summary>
    [Storable]
    public class Parameter
    {
        public EngineObject? obj;
        public string field = "";
        public ParameterType paramRefType = ParameterType.Value;
        public string argStringValue = "";
        public int argIntValue;
        public float argFloatValue;
        public double argDoubleValue;
        public bool argBoolValue;
        public Color argColor;
        public Vector2 argVector2;
        public Vector3 argVector3;
        public Vector4 argVector4;

        [Runtime] public object? mValue;
        [Runtime] public Type expectedType = typeof(void);
        [Runtime] public string? name;
        [Runtime] public bool cached;
        [Runtime] public PropertyInfo? propInfo;
        [Runtime] public FieldInfo? fieldInfo;

        public Parameter() { }

        public Parameter(EngineObject? obj, string field)
        {
            this.obj = obj;
            this.field = field ?? "";
        }

        public Parameter(object? val) { mValue = val; }

        /// <summary>
        /// The argument as the call will receive it. Constants are computed once and kept; a member of
        /// <see cref="obj"/> is looked up once but read again on every access.
        /// </summary>
        public object? value
        {
            get
            {
                if (mValue != null) return mValue;
                if (!cached)
                {
                    cached = true;
                    fieldInfo = null;
                    propInfo = null;
                    if (paramRefType == ParameterType.Value && TryConstant(out var constant))
                    {
                        mValue = constant;
                        return constant;
                    }
                    // 'this.field': inside an accessor a bare 'field' is the compiler's backing field.
                    var member = this.field;
                    if (obj.IsAlive() && !string.IsNullOrEmpty(member))
                    {
                        var t = obj!.GetType();
                        propInfo = t.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
                        if (propInfo == null) fieldInfo = t.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
                    }
                }
                if (propInfo != null) return propInfo.GetValue(obj);
                if (fieldInfo != null) return fieldInfo.GetValue(obj);
                return obj.IsAlive() ? obj : null;
            }
            set
            {
                mValue = value;
                // Emptying the value asks for a fresh lookup on the next read.
                if (value == null) cached = false;
            }
        }

        /// <summary>The type of what the parameter holds: its value, else its object, else void.</summary>
        public Type type
        {
            get
            {
                if (mValue != null) return mValue.GetType();
                return obj.IsAlive() ? obj!.GetType() : typeof(void);
            }
        }

        private bool TryConstant(out object? constant)
        {
            var t = expectedType;
            if (t == typeof(string)) constant = argStringValue;
            else if (t == typeof(int)) constant = argIntValue;
            else if (t == typeof(float)) constant = argFloatValue;
            else if (t == typeof(double)) constant = argDoubleValue;
            else if (t == typeof(bool)) constant = argBoolValue;
            else if (t == typeof(Color)) constant = argColor;
            else if (t == typeof(Vector2)) constant = argVector2;
            else if (t == typeof(Vector3)) constant = argVector3;
            else if (t == typeof(Vector4)) constant = argVector4;
            else if (t.IsEnum) constant = Enum.ToObject(t, argIntValue);
            else
            {
                constant = null;
                return false;
            }
            return true;
        }
    }
}
