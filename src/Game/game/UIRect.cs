/*
 * Derives the rectangle's edges from size and pivot, in local space with the pivot at the origin
 * and y pointing up, then maps them to world space. SetUp and every setter go through UpdateCache,
 * while the edge getters only return stored values. World edges therefore reflect the transform as
 * it was at the last UpdateCache, not a later move.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>A rectangle widget of a set size and pivot with cached local and world edges.</summary>
public class UIRect : UiWidget
{
    private Vector2 m_Size = new(100f, 100f);
    private UiPivot m_Alignment = UiPivot.Center;

    private float m_LocalLeft;
    private float m_LocalRight;
    private float m_LocalTop;
    private float m_LocalBottom;
    private float m_WorldLeft;
    private float m_WorldRight;
    private float m_WorldTop;
    private float m_WorldBottom;
    private float m_WorldWidth;
    private float m_WorldHeight;
    private Transform? m_CachedTransform;

    public Vector2 LocalSize
    {
        get => m_Size;
        set { m_Size = value; UpdateCache(); }
    }

    public float LocalWidth
    {
        get => m_Size.X;
        set { m_Size = new Vector2(value, m_Size.Y); UpdateCache(); }
    }

    public float LocalHeight
    {
        get => m_Size.Y;
        set { m_Size = new Vector2(m_Size.X, value); UpdateCache(); }
    }

    public UiPivot Alignment
    {
        get => m_Alignment;
        set { m_Alignment = value; UpdateCache(); }
    }

    public float LocalLeft => m_LocalLeft;

    public float LocalRight => m_LocalRight;

    public float LocalTop => m_LocalTop;

    public float LocalBottom => m_LocalBottom;

    public float WorldLeft => m_WorldLeft;

    public float WorldRight => m_WorldRight;

    public float WorldTop => m_WorldTop;

    public float WorldBottom => m_WorldBottom;

    public float WorldWidth => m_WorldWidth;

    public float WorldHeight => m_WorldHeight;

    protected override void SetUp()
    {
        base.SetUp();
        m_CachedTransform = Transform;
        UpdateCache();
    }

    private void UpdateCache()
    {
        // Relies on UiPivot values running row by row, three to a row, from the top left. Value 4
        // gives column 1 and row 1, so a 100 by 100 rectangle spans -50 to 50 both ways; value 0
        // puts left and top at 0, right at 100 and bottom at -100.
        int pivot = (int)m_Alignment;
        int column = pivot % 3;
        int row = pivot / 3;
        float width = m_Size.X;
        float height = m_Size.Y;
        float offset = column switch { 0 => 0f, 1 => -width / 2f, _ => -width };
        m_LocalLeft = offset;
        m_LocalRight = offset + width;
        m_LocalTop = row switch { 0 => 0f, 1 => height / 2f, _ => height };
        m_LocalBottom = m_LocalTop - height;

        // A setter may run before SetUp has filled the cached transform.
        var t = m_CachedTransform ?? Transform;
        m_WorldLeft = t.TransformPoint(new Vector3(m_LocalLeft, 0f, 0f)).X;
        m_WorldRight = t.TransformPoint(new Vector3(m_LocalRight, 0f, 0f)).X;
        m_WorldTop = t.TransformPoint(new Vector3(0f, m_LocalTop, 0f)).Y;
        m_WorldBottom = t.TransformPoint(new Vector3(0f, m_LocalBottom, 0f)).Y;
        // A negative scale can swap the world edges, so the absolute value keeps the extent from
        // going negative.
        m_WorldWidth = MathF.Abs(m_WorldRight - m_WorldLeft);
        m_WorldHeight = MathF.Abs(m_WorldTop - m_WorldBottom);
    }
}
