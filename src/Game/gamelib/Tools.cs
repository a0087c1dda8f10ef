using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Everyday helpers: parenting, percentages, stepping values and angles, random draws, name searches and small curves.</summary>
public static class Tools
{
    /// <summary>c + (a x² + b x), with the coefficients set on the component that holds it.</summary>
    public class QuadraticEquation
    {
        public float _a;
        public float _b;
        public float _c;

        public float Calculate(float x) => _c + (_a * x * x + _b * x);
    }

    public class Pair<TFirst, TSecond>
    {
        public Pair()
        {
        }

        public Pair(TFirst first, TSecond second)
        {
            First = first;
            Second = second;
        }

        public TFirst? First { get; set; }

        public TSecond? Second { get; set; }
    }

    // ----- parenting -----

    /// <summary>Parents the object under the target with local position zero and local rotation identity; the local scale stays.</summary>
    public static void AttachObjectToTarget(Transform ao_Object, Transform ao_Target)
    {
        if (!ao_Object.IsAlive() || !ao_Target.IsAlive())
        {
            DebugTools.Assert(false, "Tools.AttachObjectToTarget needs a live object and target\n");
            return;
        }
        ao_Object.SetParent(ao_Target, false);
        ao_Object.LocalPosition = Vector3.Zero;
        ao_Object.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Parents the object under the target with local position zero; its local rotation and scale stay.</summary>
    public static void AttachObjectToTargetPosition(Transform ao_Object, Transform ao_Target)
    {
        if (!ao_Object.IsAlive() || !ao_Target.IsAlive())
        {
            DebugTools.Assert(false, "Tools.AttachObjectToTargetPosition needs a live object and target\n");
            return;
        }
        ao_Object.SetParent(ao_Target, false);
        ao_Object.LocalPosition = Vector3.Zero;
    }

    /// <summary>Instantiates the template and attaches the copy under the target.</summary>
    public static SceneObject? CreateAndAttachToObject(Template ao_Prefab, Transform ao_Target)
    {
        if (!ao_Prefab.IsAlive() || !ao_Target.IsAlive())
        {
            DebugTools.Assert(false, "Tools.CreateAndAttachToObject needs a live template and target\n");
            return null;
        }
        var copy = ao_Prefab.Instantiate(ao_Target);
        AttachObjectToTarget(copy.Transform, ao_Target);
        return copy;
    }

    /// <summary>Instantiates the template and attaches the copy under the target; gives the copy's component.</summary>
    public static T? CreateAndAttachToObject<T>(Template<T> ao_Prefab, Transform ao_Target) where T : Component
    {
        if (!ao_Prefab.IsAlive() || !ao_Target.IsAlive())
        {
            DebugTools.Assert(false, "Tools.CreateAndAttachToObject needs a live template and target\n");
            return null;
        }
        var copy = ao_Prefab.Instantiate(ao_Target);
        AttachObjectToTarget(copy.Transform, ao_Target);
        return copy;
    }

    /// <summary>Creates a named object on the layer under the parent (local pose reset) with a collider of the type and material.</summary>
    public static T? AddColliderObjectToGameObject<T>(SceneObject ao_ParentObject, string asz_ColliderObjectName, PhysicsMaterial ao_PhysicMaterial, int as_layer) where T : Collider, new()
    {
        if (!ao_ParentObject.IsAlive())
        {
            DebugTools.Assert(false, "Tools.AddColliderObjectToGameObject needs a live parent\n");
            return null;
        }
        if ((uint)as_layer > 31)
        {
            DebugTools.Assert(false, string.Format("Tools.AddColliderObjectToGameObject: layer {0} is not between 0 and 31\n", as_layer));
            return null;
        }
        var colliderObject = new SceneObject(asz_ColliderObjectName) { Layer = as_layer };
        AttachObjectToTarget(colliderObject.Transform, ao_ParentObject.Transform);
        var collider = colliderObject.AddComponent<T>();
        collider.Material = ao_PhysicMaterial;
        return collider;
    }

    // ----- percentages -----

    public static float PercentToRange(float af_Percent, float af_RangeStart, float af_RangeEnd) =>
        (af_RangeEnd - af_RangeStart) * af_Percent + af_RangeStart;

    /// <summary>Where the clamped value lies between min and max, 0 to 1; 0 for an empty range.</summary>
    public static float ToClampedPercent(float af_Value, float af_Min, float af_Max)
    {
        if (af_Max == af_Min)
            return 0f;
        return (EngineMath.Clamp(af_Value, af_Min, af_Max) - af_Min) / (af_Max - af_Min);
    }

    public static float ToClampedPercent(float af_Value, float af_Max)
    {
        if (af_Max == 0f)
            return 0f;
        return EngineMath.Clamp(af_Value, 0f, af_Max) / af_Max;
    }

    /// <summary>The clamped percent of |value|, negative for values at or below zero.</summary>
    public static float ToClampedSignedPercent(float af_Value, float af_Min, float af_Max)
    {
        float percent = ToClampedPercent(MathF.Abs(af_Value), af_Min, af_Max);
        return af_Value <= 0f ? -percent : percent;
    }

    // ----- stepping -----

    /// <summary>Moves by |amount| toward the target without passing it.</summary>
    public static float MoveToTargetValue(float af_CurrentValue, float af_TargetValue, float af_Amount)
    {
        float amount = MathF.Abs(af_Amount);
        float difference = af_TargetValue - af_CurrentValue;
        if (MathF.Abs(difference) <= amount)
            return af_TargetValue;
        return difference > 0f ? af_CurrentValue + amount : af_CurrentValue - amount;
    }

    /// <summary>Steps an angle in degrees toward the target the short way round; the result lies in [0, 360).</summary>
    public static float MoveToTargetAngle(float af_CurrentValue, float af_TargetValue, float af_Amount)
    {
        float current = VectorTools.ClampAngle_0_360(af_CurrentValue);
        float target = VectorTools.ClampAngle_0_360(af_TargetValue);
        if (current - target > 180f)
            target += 360f;
        else if (current - target < -180f)
            target -= 360f;
        return VectorTools.ClampAngle_0_360(MoveToTargetValue(current, target, af_Amount));
    }

    // ----- random draws -----

    public static bool RandomBool() => EngineRandom.Range(0, 2) == 0;

    public static int RandomSign() => RandomBool() ? 1 : -1;

    /// <summary>A uniformly drawn element; the default (with a log line) for an empty array.</summary>
    public static T? GetRandomElementFromArray<T>(T[]? ato_Array)
    {
        if (IsEmpty(ato_Array, "GetRandomElementFromArray"))
            return default;
        return ato_Array![EngineRandom.Range(0, ato_Array.Length)];
    }

    /// <summary>A draw weighted by the probability array; a draw of exactly 0 gives the first element.</summary>
    public static T? GetRandomElementFromArray<T>(T[]? ato_Array, float[]? atf_ProbabilityArray)
    {
        if (IsEmpty(ato_Array, "GetRandomElementFromArray"))
            return default;
        if (atf_ProbabilityArray is null || atf_ProbabilityArray.Length == 0)
        {
            EngineLog.Warning("Tools.GetRandomElementFromArray: the probability array is empty");
            return default;
        }
        DebugTools.Assert(ato_Array!.Length == atf_ProbabilityArray.Length,
            string.Format("GetRandomElementFromArray has unequal lengths for array (length {0}) and probability array (lenth {1})\n",
                ato_Array.Length, atf_ProbabilityArray.Length));

        float total = 0f;
        foreach (float weight in atf_ProbabilityArray)
            total += weight;
        float draw = EngineRandom.Range(0f, total);
        int index = 0;
        if (draw > 0f)
        {
            foreach (float weight in atf_ProbabilityArray)
            {
                draw -= weight;
                if (draw > 0f)
                    index++;
                else
                    break;
            }
        }
        return ato_Array[Math.Min(index, ato_Array.Length - 1)];
    }

    /// <summary>A uniform draw among the elements other than the excluded one.</summary>
    public static T? GetRandomElementFromArray<T>(T[]? ato_Array, T o_Exception)
    {
        if (IsEmpty(ato_Array, "GetRandomElementFromArray"))
            return default;
        return DrawExcluding(ato_Array!, GetPositionOfElementInArray(o_Exception, ato_Array!));
    }

    /// <summary>A uniformly drawn element; the default (with a log line) for an empty list.</summary>
    public static T? GetRandomElementFromList<T>(List<T>? ato_List)
    {
        if (IsEmpty(ato_List, "GetRandomElementFromList"))
            return default;
        return ato_List![EngineRandom.Range(0, ato_List.Count)];
    }

    /// <summary>A uniform draw among the elements other than the excluded one.</summary>
    public static T? GetRandomElementFromList<T>(List<T>? ato_List, T exception)
    {
        if (IsEmpty(ato_List, "GetRandomElementFromList"))
            return default;
        return DrawExcluding(ato_List!, GetPositionOfElementInList(exception, ato_List!));
    }

    private static bool IsEmpty<T>(IReadOnlyCollection<T>? elements, string operation)
    {
        if (elements is not null && elements.Count > 0)
            return false;
        EngineLog.Warning("Tools." + operation + ": nothing to draw from, the collection is empty");
        return true;
    }

    /// <summary>An absent excluded element draws over all elements; excluding the only element gives the default.</summary>
    private static T? DrawExcluding<T>(IReadOnlyList<T> elements, int excludedIndex)
    {
        int count = elements.Count;
        if (excludedIndex < 0)
            return elements[EngineRandom.Range(0, count)];
        if (count == 1)
            return default;
        int k = EngineRandom.Range(0, count - 1);
        return elements[k >= excludedIndex ? k + 1 : k];
    }

    // ----- searches -----

    public static int GetPositionOfElementInArray<T>(T ao_Element, T[]? ato_Array) =>
        GetPositionOfElementInArray(ao_Element, ato_Array, int.MaxValue);

    /// <summary>The first index below min(stop, length) holding the element, else -1.</summary>
    public static int GetPositionOfElementInArray<T>(T ao_Element, T[]? ato_Array, int ai_StopIndex)
    {
        if (ato_Array is null)
            return -1;
        int stop = Math.Min(ai_StopIndex, ato_Array.Length);
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < stop; i++)
        {
            if (comparer.Equals(ato_Array[i], ao_Element))
                return i;
        }
        return -1;
    }

    public static int GetPositionOfElementInList<T>(T ao_Element, List<T>? ato_List) =>
        ato_List is null ? -1 : ato_List.IndexOf(ao_Element);

    /// <summary>The transform itself when its name contains the text, else the first match depth first.</summary>
    public static Transform? RecursiveFindByName(Transform? ao_Transform, string name)
    {
        if (!ao_Transform.IsAlive())
            return null;
        if (ao_Transform.Name.Contains(name, StringComparison.Ordinal))
            return ao_Transform;
        foreach (var child in ao_Transform.Children)
        {
            var found = RecursiveFindByName(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every descendant whose name contains the text, each child before its own children.</summary>
    public static void RecursiveFindInChildrenWithNameContains(Transform? ao_Transform, string name, List<Transform> ato_Results)
    {
        if (!ao_Transform.IsAlive())
            return;
        foreach (var child in ao_Transform.Children)
        {
            if (child.Name.Contains(name, StringComparison.Ordinal))
                ato_Results.Add(child);
            RecursiveFindInChildrenWithNameContains(child, name, ato_Results);
        }
    }

    // ----- formatting and curves -----

    /// <summary>Minutes and seconds as "MM:SS".</summary>
    public static string GetTimeString_MMSS(float af_Time)
    {
        int minutes = (int)MathF.Floor(af_Time / 60f);
        int seconds = (int)(af_Time % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public static float Curve_LinearUpDown(float af_TimePercent) => MathF.Abs(af_TimePercent - 0.5f) * 2f;

    /// <summary>True during the part of each period after the off fraction.</summary>
    public static bool BlinkOff(float time, float period, float percentTimeOff) => percentTimeOff < BlinkPhase(time, period);

    /// <summary>The same test as <see cref="BlinkOff"/>.</summary>
    public static bool BlinkOn(float time, float period, float percentTimeOn) => percentTimeOn < BlinkPhase(time, period);

    private static float BlinkPhase(float time, float period)
    {
        if (period == 0f)
            return 0f;
        return (time - MathF.Truncate(time / period) * period) / period;
    }
}
