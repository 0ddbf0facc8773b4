/*
 * Checks the engine's math types against known values, independent calculations and
 * System.Numerics: rotations, vectors, matrices, bounds, planes, rays, rectangles, colours and the
 * Mathf helpers. Most tests are tables of inputs with expected results, and each one stands alone,
 * with no state carried between them. Near and SameRotation compare within a tolerance, while
 * exact Equals is tested separately from the approximate == operator. The expected values fix the
 * conventions that callers rely on: a left-handed frame, Euler angles applied in the order z, x,
 * y, and column vectors with the translation in the fourth column.
 */
using System.Globalization;
using NorvexVR.Engine;
using SN = System.Numerics;

namespace NorvexVR.Tests.Engine;

public class MathTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Compares the length of the difference with an absolute tolerance. A NaN in either vector
    /// makes the comparison false, so it fails the test instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Compares the angle between the rotations in degrees, not the four components.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Quaternion.Angle(expected, actual) < degrees, $"expected {expected}, got {actual}");

    /// <summary>
    /// The three axes expose each column of a rotation; the last vector has unequal components of
    /// mixed sign, so swapped axes or a lost sign show up too.
    /// </summary>
    private static readonly Vector3[] Probes = { Vector3.right, Vector3.up, Vector3.forward, new(0.3f, -1.2f, 2.5f) };

    // Independent of the quaternion code: elementary rotation matrices, R = Ry * Rx * Rz.
    private static Vector3 RotateByEulerMatrices(float x, float y, float z, Vector3 v)
    {
        // Works in double, so its own rounding stays far below the tolerance.
        double a = x * Math.PI / 180, b = y * Math.PI / 180, c = z * Math.PI / 180;
        // Turns about z first, then feeds the result to the turn about x, then to the one about y.
        // Each turn leaves its own axis alone, which is why vz is copied and wy is returned
        // unchanged by the last step.
        double vx = Math.Cos(c) * v.x - Math.Sin(c) * v.y, vy = Math.Sin(c) * v.x + Math.Cos(c) * v.y, vz = v.z;
        double wy = Math.Cos(a) * vy - Math.Sin(a) * vz, wz = Math.Sin(a) * vy + Math.Cos(a) * vz;
        double ux = Math.Cos(b) * vx + Math.Sin(b) * wz, uz = -Math.Sin(b) * vx + Math.Cos(b) * wz;
        return new Vector3((float)ux, (float)wy, (float)uz);
    }

    /// <summary>
    /// Components come from half angles: 90 degrees about one axis gives sin 45 = cos 45 = 0.70711,
    /// and 180 degrees gives a w of cos 90 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 0.70711f, 0f, 0f, 0.70711f)]
    [InlineData(0f, 90f, 0f, 0f, 0.70711f, 0f, 0.70711f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 0.70711f, 0.70711f)]
    [InlineData(0f, 180f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 0.39190f, 0.20056f, 0.36042f, 0.82236f)]
    public void Euler_gives_known_quaternions(float ex, float ey, float ez, float qx, float qy, float qz, float qw)
    {
        Quaternion q = Quaternion.Euler(ex, ey, ez);
        Assert.Equal(qx, q.x, 4);
        Assert.Equal(qy, q.y, 4);
        Assert.Equal(qz, q.z, 4);
        Assert.Equal(qw, q.w, 4);
    }

    /// <summary>
    /// Fixes the signs: +90 about y turns forward to right, +90 about x turns forward to down, and
    /// +90 about z turns right to up.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    public void Euler_turns_axes_the_documented_way(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz) =>
        Near(new Vector3(rx, ry, rz), Quaternion.Euler(ex, ey, ez) * new Vector3(vx, vy, vz));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-120f, 10f, 250f)]
    [InlineData(89.9f, -33f, 12f)]
    [InlineData(400f, -725f, 1f)]
    public void Euler_is_Z_then_X_then_Y(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        // A product applies its rightmost factor first, so z comes first here and y last.
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        SameRotation(composed, q);
        Assert.Equal(1f, q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w, 5);
        // Compares three routes to the same vector: plain trigonometry, the rotation matrix and
        // the quaternion product.
        foreach (Vector3 v in Probes)
        {
            Near(RotateByEulerMatrices(x, y, z, v), q * v);
            Near(Matrix4x4.Rotate(q).MultiplyVector(v), q * v);
        }
    }

    /// <summary>
    /// Angles come back from 0 up to 360, so -30 reads as 330 and 370 as 10. The last case returns
    /// different numbers for the same rotation: a half turn about x equals a half turn about z
    /// followed by one about y.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(10f, 370f, -360f, 10f, 10f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(80f, 200f, 300f, 80f, 200f, 300f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    public void EulerAngles_round_trip_to_normalised_numbers(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(ex, e.x, 2);
        Assert.Equal(ey, e.y, 2);
        Assert.Equal(ez, e.z, 2);
    }

    /// <summary>
    /// At x = 90 or 270 the y and z turns share one axis, so many pairs of numbers describe the
    /// same rotation. These cases therefore compare the rebuilt rotation, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 10f)]
    [InlineData(-90f, 30f, 10f)]
    [InlineData(270f, -45f, 45f)]
    [InlineData(89.99f, 120f, -70f)]
    [InlineData(123f, 456f, 789f)]
    [InlineData(-179f, 1f, 359f)]
    public void EulerAngles_rebuild_the_same_rotation_in_range(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // The bound lies just under 360, so a full turn has to be reported as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        // Near x = 90 the sine is almost flat, so rounding costs more angle there; the wider
        // tolerance leaves room for it.
        SameRotation(q, Quaternion.Euler(e), 0.05f);
        var set = Quaternion.identity;
        set.eulerAngles = e;
        SameRotation(q, set, 0.05f);
    }

    /// <summary>
    /// Forward may have any length, and up need not be perpendicular to it. In the last two cases
    /// they are parallel, which leaves the roll undefined.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 2f, -1f, 0f, 1f, 0f)]
    [InlineData(0.2f, -0.5f, 0.7f, 1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -5f, 0f, 0f, 1f, 0f)]
    public void LookRotation_points_z_at_forward_and_y_toward_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        Vector3 forward = new(fx, fy, fz), up = new(ux, uy, uz);
        Quaternion q = Quaternion.LookRotation(forward, up);
        Near(forward.normalized, q * Vector3.forward);
        Vector3 newUp = q * Vector3.up;
        Assert.Equal(0f, Vector3.Dot(newUp, forward.normalized), 4);
        // The cross product vanishes when forward and up are parallel; then no side is "toward
        // up", and only the checks above apply.
        if (Vector3.Cross(forward, up).sqrMagnitude > 1e-6f)
        {
            Assert.True(Vector3.Dot(newUp, up) > 0f);
            Assert.Equal(0f, Vector3.Dot(q * Vector3.right, up), 4); // right stays horizontal to up
        }
    }

    [Fact]
    public void LookRotation_special_cases()
    {
        // A zero direction gives the identity rather than NaN or an exception.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
        SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));
        // Looking straight up needs another up vector; with back, the result is a pure pitch of
        // -90.
        SameRotation(Quaternion.Euler(-90f, 0f, 0f), Quaternion.LookRotation(Vector3.up, Vector3.back));
    }

    /// <summary>
    /// The inputs are not unit vectors. The second and third cases are exact opposites, where any
    /// perpendicular axis gives a valid half turn, so the test checks the result and the angle but
    /// not the axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -3f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.3f, 0.4f, -0.5f, 0.3f, 0.4f, -0.5f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    public void FromToRotation_takes_the_shortest_turn(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 from = new(ax, ay, az), to = new(bx, by, bz);
        Quaternion q = Quaternion.FromToRotation(from, to);
        Near(to.normalized, q * from.normalized);
        q.ToAngleAxis(out float angle, out _);
        // An angle equal to the one between the vectors proves that the turn does not go the long
        // way round.
        Assert.Equal(Vector3.Angle(from, to), angle, 2);
    }

    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(37f, 1f, 2f, 3f)]
    [InlineData(200f, -1f, 0f, 0.5f)]
    [InlineData(-45f, 0f, 0f, 1f)]
    public void AngleAxis_keeps_the_axis_and_round_trips(float angle, float ax, float ay, float az)
    {
        Vector3 axis = new(ax, ay, az);
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // A rotation leaves its own axis in place. The axis is passed with length other than 1 in
        // two cases, so this also needs it to be normalised inside.
        Near(axis, q * axis);
        // The angle from identity is at most 180: a turn of 200 measures min(200, 160) = 160, and
        // -45 measures 45.
        Assert.Equal(MathF.Min(MathF.Abs(angle), 360f - MathF.Abs(angle)), Quaternion.Angle(Quaternion.identity, q), 2);
        q.ToAngleAxis(out float outAngle, out Vector3 outAxis);
        SameRotation(q, Quaternion.AngleAxis(outAngle, outAxis));
        Assert.Equal(1f, outAxis.magnitude, 4);
        SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
        // Positive angle about up turns forward toward right.
        Assert.True(Vector3.SignedAngle(Vector3.forward, Quaternion.AngleAxis(30f, Vector3.up) * Vector3.forward, Vector3.up) > 0f);
    }

    [Fact]
    public void Slerp_and_RotateTowards_move_at_constant_angle()
    {
        // Both turns are about y and 90 degrees apart, so expected angles can be added up: a third
        // of the way is 10 + 30 = 40.
        Quaternion a = Quaternion.Euler(0f, 10f, 0f), b = Quaternion.Euler(0f, 100f, 0f);
        SameRotation(Quaternion.Euler(0f, 40f, 0f), Quaternion.Slerp(a, b, 1f / 3f));
        // A fraction above 1 is clamped, so the result stops at b.
        SameRotation(b, Quaternion.Slerp(a, b, 7f));
        SameRotation(Quaternion.Euler(0f, 30f, 0f), Quaternion.RotateTowards(a, b, 20f));
        // A step larger than the remaining 90 degrees also ends at b, without overshoot.
        SameRotation(b, Quaternion.RotateTowards(a, b, 500f));
        // -b is the same rotation; interpolation must still take the short way.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        SameRotation(Quaternion.Euler(0f, 55f, 0f), Quaternion.Slerp(a, negB, 0.5f));
        // Blending components does not move at constant angle, but at one half symmetry puts it at
        // the same 55 degrees as Slerp.
        SameRotation(Quaternion.Euler(0f, 55f, 0f), Quaternion.Lerp(a, negB, 0.5f), 0.5f);
    }

    [Fact]
    public void Quaternion_equality_uses_the_signed_dot()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        Assert.True(q == Quaternion.Euler(10f, 20f, 30.0001f));
        // The negated quaternion is the same rotation, yet its dot product with q is -1, so ==
        // calls them different. Use the angle to compare rotations.
        Assert.False(q == new Quaternion(-q.x, -q.y, -q.z, -q.w));
        Assert.False(q == Quaternion.Euler(10f, 20f, 31f));
        // Equals has no tolerance, so the tiny difference accepted by == above counts here.
        Assert.False(q.Equals(Quaternion.Euler(10f, 20f, 30.0001f)));
    }

    /// <summary>
    /// The cut-off of == lies between a difference of 5e-6 and one of 1e-4.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(1e-4f, false)]
    [InlineData(1e-3f, false)]
    public void Vector3_equality_is_approximate_and_Equals_exact(float delta, bool equal)
    {
        Vector3 a = new(1f, 2f, 3f), b = new(1f + delta, 2f, 3f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(new Vector3(1f, 2f, 3f)));
        // Equal values must give equal hashes; that works with the exact Equals, not with a
        // tolerant comparison.
        Assert.Equal(a.GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void Vector_helpers_handle_edge_cases()
    {
        // Below a small length the direction is treated as undefined and becomes zero; the next
        // line shows that 1e-4 is still normalised.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0f, 0f).normalized);
        Assert.Equal(1f, new Vector3(1e-4f, 0f, 0f).normalized.magnitude, 5);
        // An angle to a zero vector has no meaning and is reported as 0, not NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.zero, Vector3.up));
        Assert.Equal(180f, Vector3.Angle(Vector3.right, Vector3.left), 3);
        // A positive turn about up goes from forward to right, so right to forward is -90. In 2D,
        // right to up is positive.
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.right, Vector3.forward, Vector3.up), 3);
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 3);
        Near(new Vector3(0f, 0f, 1f), Vector3.MoveTowards(Vector3.zero, new Vector3(0f, 0f, 5f), 1f));
        Near(new Vector3(0f, 0f, 5f), Vector3.MoveTowards(Vector3.zero, new Vector3(0f, 0f, 5f), 9f));
        // Subtracts twice the part along the normal: (1, 1, 0) has -1 along down, so y goes from 1
        // to -1.
        Near(new Vector3(1f, -1f, 0f), Vector3.Reflect(new Vector3(1f, 1f, 0f), Vector3.down));
        // The normal has length 3, so the projection must divide that length out to remove just
        // the y part.
        Near(new Vector3(1f, 0f, 1f), Vector3.ProjectOnPlane(new Vector3(1f, 5f, 1f), Vector3.up * 3f));
        // The input has length 5, and cutting it to 2 scales it by 0.4.
        Near(new Vector3(0f, 3f, 4f) * 0.4f, Vector3.ClampMagnitude(new Vector3(0f, 3f, 4f), 2f));
        Near(Vector3.right * 2f, Vector3.Lerp(Vector3.zero, Vector3.right * 2f, 3f));
        // Slerp of two perpendicular vectors of lengths 1 and 3: halfway is 45 degrees and length 2.
        Vector3 mid = Vector3.Slerp(Vector3.forward, Vector3.right * 3f, 0.5f);
        Assert.Equal(2f, mid.magnitude, 4);
        Assert.Equal(45f, Vector3.Angle(Vector3.forward, mid), 2);
        // Opposite vectors define no single plane to turn in, so only the end direction is
        // checked.
        Assert.Equal(180f, Vector3.Angle(Vector3.forward, Vector3.Slerp(Vector3.forward, Vector3.back, 1f)), 2);
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshoot()
    {
        float value = 0f, velocity = 0f;
        Vector3 v = Vector3.zero, vel = Vector3.zero;
        // Simulates five seconds at 60 frames per second. Each velocity is passed by ref and must
        // survive between frames, since the smoothing continues from it.
        for (int frame = 0; frame < 300; frame++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            // The speed limit of 5 means that covering 10 units takes at least two seconds, so
            // this one settles later than the scalar.
            v = Vector3.SmoothDamp(v, new Vector3(0f, 0f, 10f), ref vel, 0.3f, 5f, 1f / 60f);
            Assert.InRange(value, 0f, 10f);
            Assert.InRange(v.z, 0f, 10f);
            Assert.True(vel.magnitude <= 5f + 1e-3f);
        }
        Assert.Equal(10f, value, 2);
        Assert.Equal(10f, v.z, 2);
        // With a time step of 0 the angle stays where it is, instead of dividing by zero.
        Assert.Equal(359f, Mathf.SmoothDampAngle(359f, 1f, ref velocity, 0.3f, 100f, 0f));
    }

    /// <summary>
    /// Values are typed as object, so each row runs the type's own ToString. Note that Bounds
    /// prints extents, which are half the size: a size of 1 shows as 0.50.
    /// </summary>
    public static TheoryData<object, string> TextForms => new()
    {
        { new Vector2(1f, 2f), "(1.00, 2.00)" },
        { new Vector3(1f, 2f, 3f), "(1.00, 2.00, 3.00)" },
        { new Vector3(-0.126f, 1234.5678f, 0f), "(-0.13, 1234.57, 0.00)" },
        { new Vector4(1f, 2f, 3f, 4f), "(1.00, 2.00, 3.00, 4.00)" },
        { new Vector2Int(1, -2), "(1, -2)" },
        { new Vector3Int(1, 2, 3), "(1, 2, 3)" },
        { Quaternion.Euler(0f, 90f, 0f), "(0.00000, 0.70711, 0.00000, 0.70711)" },
        { Color.red, "RGBA(1.000, 0.000, 0.000, 1.000)" },
        { new Color32(255, 0, 0, 255), "RGBA(255, 0, 0, 255)" },
        { new Rect(0f, 0f, 1f, 1f), "(x:0.00, y:0.00, width:1.00, height:1.00)" },
        { new Bounds(Vector3.zero, Vector3.one), "Center: (0.00, 0.00, 0.00), Extents: (0.50, 0.50, 0.50)" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Text_forms_are_invariant(object value, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so text built with the current culture would read
            // "(1,00, 2,00)" and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, value.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The format is applied to each number on its own: -3.26 with F1 becomes -3.3.
    /// </summary>
    [Fact]
    public void Vector_ToString_with_format_applies_per_component() =>
        Assert.Equal("(1.5, 2.0, -3.3)", new Vector3(1.5f, 2f, -3.26f).ToString("F1"));

    /// <summary>
    /// The third row has a negative z scale, which mirrors space and gives a negative determinant.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 30f, 45f, 60f, 1f, 1f, 1f)]
    [InlineData(-4f, 0f, 7f, 0f, 90f, 0f, 2f, 3f, 0.5f)]
    [InlineData(0f, 0f, 0f, -120f, 10f, 250f, 1f, 1f, -2f)]
    public void TRS_agrees_with_quaternion_rotation_and_inverts(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        Vector3 pos = new(px, py, pz), scale = new(sx, sy, sz);
        Quaternion rot = Quaternion.Euler(ex, ey, ez);
        Matrix4x4 m = Matrix4x4.TRS(pos, rot, scale);
        Assert.True(m.ValidTRS());
        // Rotation has determinant 1 and translation does not count, so only the scales remain: 2
        // * 3 * 0.5 = 3 in the second row.
        Assert.Equal(sx * sy * sz, m.determinant, 3);
        // Read from right to left: scale first, then rotate, then move. Another order would scale
        // or rotate the position as well.
        Matrix4x4 composed = Matrix4x4.Translate(pos) * Matrix4x4.Rotate(rot) * Matrix4x4.Scale(scale);
        foreach (Vector3 v in Probes)
        {
            Vector3 expected = pos + rot * Vector3.Scale(scale, v);
            Near(expected, m.MultiplyPoint3x4(v));
            Near(expected, m.MultiplyPoint(v));
            Near(expected, composed.MultiplyPoint(v));
            // A direction is rotated and scaled but not moved, so the position is missing here.
            Near(rot * Vector3.Scale(scale, v), m.MultiplyVector(v));
            Near(v, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(v)));
            // System.Numerics multiplies row vectors from the left, so the conversion has to
            // transpose the matrix for both to give the same point.
            Near(expected, (Vector3)SN.Vector3.Transform((SN.Vector3)v, (SN.Matrix4x4)m));
            // A w of 1 makes the product pick up the translation; the comparison below then uses
            // only x, y and z.
            Vector4 h = m * new Vector4(v.x, v.y, v.z, 1f);
            Near(expected, h);
        }
        Assert.True((m * m.inverse).isIdentity);
        Assert.Equal(m, (Matrix4x4)(SN.Matrix4x4)m);
        // The two-index form is row, then column, and the single index runs down the columns: 13 =
        // 1 + 3 * 4 is row 1, column 3, the y position.
        Assert.Equal(pos.x, m[0, 3]);
        Assert.Equal(pos.y, m[13]);
        Assert.Equal(m.GetRow(1).w, m.GetColumn(3).y);
        Assert.True(Matrix4x4.TRS(pos, m.rotation, m.lossyScale) == m);
        // A mirrored matrix can be split into rotation and scale in more than one way, so the
        // rotation is compared only without mirroring. The line above still needs the two parts to
        // rebuild the matrix.
        if (sx * sy * sz > 0f) SameRotation(rot, m.rotation);
        Assert.Equal(m.transpose.GetRow(2), m.GetColumn(2));
    }

    [Theory]
    [InlineData(60f, 1.5f, 0.3f, 1000f)]
    [InlineData(90f, 1f, 0.01f, 100f)]
    public void Perspective_maps_the_frustum_to_the_clip_cube(float fov, float aspect, float near, float far)
    {
        Matrix4x4 p = Matrix4x4.Perspective(fov, aspect, near, far);
        // The view looks along negative z: the near plane maps to -1 and the far plane to +1.
        Near(new Vector3(0f, 0f, -1f), p.MultiplyPoint(new Vector3(0f, 0f, -near)), 1e-3f);
        Near(new Vector3(0f, 0f, 1f), p.MultiplyPoint(new Vector3(0f, 0f, -far)), 1e-3f);
        // The field of view is vertical, so half the height at distance d is tan(fov / 2) * d, and
        // the aspect ratio widens it. The point tested is the right bottom edge, which lands at x
        // = 1, y = -1.
        float d = (near + far) / 2f, halfHeight = MathF.Tan(fov * Mathf.Deg2Rad / 2f) * d;
        Vector3 corner = p.MultiplyPoint(new Vector3(halfHeight * aspect, -halfHeight, -d));
        Assert.Equal(1f, corner.x, 3);
        Assert.Equal(-1f, corner.y, 3);
        // Depth is not linear, so halfway between the planes does not map to 0; in the first row
        // it is about 0.9994.
        Assert.InRange(corner.z, -1f, 1f);
        Vector4 clip = p * new Vector4(0f, 0f, -d, 1f);
        // The w component carries the distance in front of the viewer, and MultiplyPoint divides
        // by it.
        Assert.Equal(d, clip.w, 3);
    }

    [Fact]
    public void LookAt_and_Ortho_place_points()
    {
        Vector3 from = new(1f, 2f, 3f), to = new(4f, 2f, -1f);
        Matrix4x4 look = Matrix4x4.LookAt(from, to, Vector3.up);
        // The target is sqrt(3 * 3 + 4 * 4) = 5 away, so a point 5 along local z must land on it.
        Near(to, look.MultiplyPoint3x4(new Vector3(0f, 0f, 5f)));
        Near(Vector3.up, look.MultiplyVector(Vector3.up));
        Matrix4x4 ortho = Matrix4x4.Ortho(-2f, 2f, -1f, 1f, 0.1f, 10f);
        // The far plane and near plane keep the perspective convention: points at -0.1 and -10 go
        // to -1 and 1.
        Near(new Vector3(1f, -1f, -1f), ortho.MultiplyPoint(new Vector3(2f, -1f, -0.1f)));
        Near(new Vector3(-1f, 1f, 1f), ortho.MultiplyPoint(new Vector3(-2f, 1f, -10f)));
        // A matrix that cannot be inverted yields the zero matrix, not an exception, so callers
        // have to check for it.
        Assert.Equal(Matrix4x4.zero, new Matrix4x4().inverse);
    }

    [Fact]
    public void Bounds_encapsulate_and_queries()
    {
        // A box of size zero still counts as the point at its centre, so (1, 1, 1) remains part of
        // the grown box.
        var b = new Bounds(new Vector3(1f, 1f, 1f), Vector3.zero);
        b.Encapsulate(new Vector3(-1f, 3f, 0f));
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f)));
        Near(new Vector3(-1f, -1f, 0f), b.min);
        Near(new Vector3(1f, 3f, 5f), b.max);
        Near(new Vector3(2f, 4f, 5f), b.size);
        // The faces belong to the box, so its maximum corner is inside.
        Assert.True(b.Contains(new Vector3(1f, 3f, 5f)));
        Assert.False(b.Contains(new Vector3(1.01f, 3f, 5f)));
        // The point is 2 beyond the box in x and 1 in z, while y is within it: 4 + 1.
        Assert.Equal(4f + 1f, b.SqrDistance(new Vector3(3f, 0f, -1f)), 4);
        Near(new Vector3(1f, 0f, 0f), b.ClosestPoint(new Vector3(3f, 0f, -1f)));
        // The amount is added to the whole size, so each face moves out by half of it, here 1.
        b.Expand(2f);
        Near(new Vector3(-2f, -2f, -1f), b.min);
        // This box begins at x = 2, exactly where b ends, and touching counts as intersecting; the
        // next one begins at 2.5.
        Assert.True(b.Intersects(new Bounds(new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(3.5f, 0f, 0f), new Vector3(2f, 2f, 2f))));
    }

    /// <summary>
    /// The box reaches from -1 to 1 on each axis. The diagonal ray travels 4 * sqrt(3) = 6.9282
    /// because its direction is normalised. From inside, the distance is negative: the entry face
    /// lies 1 behind the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 4f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f, false, 0f)]
    [InlineData(0f, 3f, -5f, 0f, 0f, 1f, false, 0f)]
    [InlineData(-5f, -5f, -5f, 1f, 1f, 1f, true, 6.9282f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true, -1f)]
    [InlineData(5f, 0.5f, 0f, -1f, 0f, 0f, true, 4f)]
    public void Bounds_IntersectRay(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var b = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, b.IntersectRay(ray, out float d));
        Assert.Equal(hit, b.IntersectRay(ray));
        if (hit) Assert.Equal(distance, d, 3);
    }

    /// <summary>
    /// The plane is y = 1. A ray pointing away returns false but still reports -4, and a parallel
    /// one reports 0, so the number alone does not tell a hit. In the last row a drop of 4 takes 2
    /// * sqrt(5) = 4.4721.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -4f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(3f, 5f, 1f, 0f, -2f, 1f, true, 4.4721f)]
    public void Plane_Raycast(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var plane = new Plane(Vector3.up, new Vector3(0f, 1f, 0f));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, plane.Raycast(ray, out float e));
        Assert.Equal(enter, e, 3);
        if (hit) Assert.Equal(0f, plane.GetDistanceToPoint(ray.GetPoint(e)), 4);
    }

    [Fact]
    public void Plane_from_points_and_sides()
    {
        // Clockwise seen from above (+y) in the left-handed frame: the normal points up.
        var plane = new Plane(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 1f), new Vector3(1f, 2f, 0f));
        Near(Vector3.up, plane.normal);
        // The distance is the negated offset along the normal: for the plane y = 2 with its normal
        // up, it is -2.
        Assert.Equal(-2f, plane.distance, 5);
        Assert.True(plane.GetSide(new Vector3(5f, 3f, 5f)));
        Assert.False(plane.SameSide(new Vector3(0f, 3f, 0f), new Vector3(0f, 1f, 0f)));
        Near(new Vector3(4f, 2f, -1f), plane.ClosestPointOnPlane(new Vector3(4f, -7f, -1f)));
    }

    /// <summary>
    /// The tolerance grows with the numbers: 0.5 is accepted at a million, 0.00001 is refused at 1.
    /// Around zero a tiny absolute floor takes over, between 1e-44 and 1e-40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_is_relative(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// The result lies from 0 up to, but not including, the length, also for negative input: -0.5
    /// in a range of 2 gives 1.5, where the % operator would give -0.5.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(7.5f, 2.5f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// The result is above -180 and at most 180, so both half turns give +180. From -90 to 100 is
    /// 190, which becomes -170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-90f, 100f, -170f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);

    /// <summary>
    /// Ties go to the even neighbour. Adding 0.5 and rounding down would turn 0.49999997 into 1,
    /// because the float sum already rounds to 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49999997f, 0)]
    [InlineData(-1.7f, -2)]
    public void RoundToInt_rounds_halves_to_even(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));

    [Fact]
    public void Mathf_small_helpers()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        // The value runs up to 4 and back down, so 7 reads as 8 - 7 = 1.
        Assert.Equal(1f, Mathf.PingPong(7f, 4f), 4);
        // Equal ends would divide by zero; the result is 0 instead.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 5f));
        // The short way from 10 to 340 is -30, and half of that gives -5. The result is not
        // wrapped to 355.
        Assert.Equal(-5f, Mathf.LerpAngle(10f, 340f, 0.5f), 3);
        Assert.Equal(-10f, Mathf.MoveTowardsAngle(10f, 300f, 20f), 3);
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 5);
        Assert.Equal(64, Mathf.NextPowerOfTwo(33));
        Assert.Equal(32, Mathf.NextPowerOfTwo(32));
        Assert.Equal(32, Mathf.ClosestPowerOfTwo(40));
        Assert.True(Mathf.IsPowerOfTwo(1024) && !Mathf.IsPowerOfTwo(0) && !Mathf.IsPowerOfTwo(12));
        Assert.Equal(0.5f, Mathf.LinearToGammaSpace(Mathf.GammaToLinearSpace(0.5f)), 5);
        Assert.Equal(0.21404f, Mathf.GammaToLinearSpace(0.5f), 4);
        // An empty array gives 0 rather than an exception.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
        Assert.Equal(-3, Mathf.Min(4, -3, 7));
    }

    /// <summary>
    /// Each channel is clamped to 0 to 1, scaled by 255 and rounded: 0.5 gives 127.5 and so 128,
    /// while 0.998 gives 254.49 and so 254.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, 255, 0, 128, 255)]
    [InlineData(1.5f, -0.2f, 0.2f, 0.999f, 255, 0, 51, 255)]
    [InlineData(0.001f, 0.003f, 0.998f, 0f, 0, 1, 254, 0)]
    public void Color_to_Color32_rounds_and_clamps(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        Color32 c = new Color(r, g, b, a);
        Assert.Equal(new Color32(er, eg, eb, ea), c);
    }

    [Fact]
    public void Color32_round_trips_every_byte_and_colour_helpers_hold()
    {
        for (int i = 0; i < 256; i++)
        {
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, 255);
            Color c = c32;
            Assert.Equal(i / 255f, c.r);
            Assert.Equal(c32, (Color32)c);
        }
        // Here the halfway value 127.5 is cut to 127, unlike the conversion from Color, which
        // rounds.
        Assert.Equal(new Color32(127, 0, 255, 255), Color32.Lerp(new Color32(0, 0, 255, 255), new Color32(255, 0, 255, 255), 0.5f));
        Color.RGBToHSV(new Color(0.2f, 0.8f, 0.4f), out float h, out float s, out float v);
        Assert.True(Color.HSVToRGB(h, s, v) == new Color(0.2f, 0.8f, 0.4f));
        // With a maximum of 0.8 in green and a minimum of 0.2, hue is 60 * (2 + 0.2 / 0.6) = 140
        // degrees, stored as a fraction of a turn. Saturation is 0.6 / 0.8 = 0.75.
        Assert.Equal(140f / 360f, h, 4);
        Assert.Equal(0.75f, s, 4);
        Assert.Equal(0.8f, v, 4);
        Assert.True(Color.HSVToRGB(2f / 3f, 1f, 1f) == Color.blue);
        // Multiplying scales alpha too, so the expected grey needs an alpha of 0.5.
        Assert.True(Color.white * 0.5f == Color.gray with { a = 0.5f });
        Assert.True(new Color(1f, 0f, 0f, 1f + 1e-6f) == Color.red);
        Assert.False(new Color(1f, 0f, 0f, 1f + 1e-6f).Equals(Color.red));
        Vector4 asVector = Color.yellow;
        // Yellow's green channel is 235 / 255, not 1.
        Assert.Equal(0.92156863f, asVector.y);
    }

    [Fact]
    public void Rect_edges_and_overlap()
    {
        var r = Rect.MinMaxRect(1f, 2f, 4f, 6f);
        Assert.Equal(new Vector2(2.5f, 4f), r.center);
        Assert.True(r.Contains(new Vector2(1f, 2f)));
        // The minimum edges belong to the rectangle and the maximum edges do not, so rectangles
        // placed side by side never share a point.
        Assert.False(r.Contains(new Vector2(4f, 3f)));
        Assert.True(r.Contains(new Vector3(3f, 5f, 99f)));
        Assert.True(r.Overlaps(new Rect(3.9f, 5.9f, 1f, 1f)));
        // Touching edges do not overlap, whereas Bounds counts touching as intersecting.
        Assert.False(r.Overlaps(new Rect(4f, 2f, 1f, 1f)));
        // Moving the left edge keeps the right one in place, so the width grows from 3 to 4.
        r.xMin = 0f;
        Assert.Equal(4f, r.xMax);
        Assert.Equal(4f, r.width);
        Assert.True(r == new Rect(0f, 2f, 4f, 4f));
    }
}
