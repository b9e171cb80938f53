namespace GameShell.ContentGen.Drawing;

/// <summary>Shapes and their combinations as signed distance functions (exact for the primitives, bounds for the combinations).</summary>
internal static class Shapes
{
    public static Sdf Circle(double cx, double cy, double r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>A box from its top-left corner and size, corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf RoundedBox(double left, double top, double width, double height, double radius)
    {
        double hx = width / 2, hy = height / 2, cx = left + hx, cy = top + hy;
        radius = Math.Min(radius, Math.Min(hx, hy));
        return (x, y) =>
        {
            double qx = Math.Abs(x - cx) - hx + radius, qy = Math.Abs(y - cy) - hy + radius;
            return Length(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - radius;
        };
    }

    /// <summary>A closed polygon (points in order, either winding).</summary>
    public static Sdf Polygon(IReadOnlyList<(double X, double Y)> points)
    {
        var p = points.ToArray();
        return (x, y) =>
        {
            double best = double.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                double ex = p[i].X - p[j].X, ey = p[i].Y - p[j].Y;
                double wx = x - p[j].X, wy = y - p[j].Y;
                double t = DetMath.Clamp01((wx * ex + wy * ey) / (ex * ex + ey * ey));
                double dx = wx - ex * t, dy = wy - ey * t;
                best = Math.Min(best, dx * dx + dy * dy);
                // Even-odd crossing test on a ray toward +x.
                if ((p[i].Y > y) != (p[j].Y > y) && x < p[j].X + ex * (y - p[j].Y) / ey) inside = !inside;
            }
            double d = Math.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>A five-pointed star centred on (cx, cy), one point up.</summary>
    public static Sdf Star(double cx, double cy, double outer, double inner, int points = 5)
    {
        var corners = new List<(double, double)>();
        for (int i = 0; i < points * 2; i++)
        {
            double angle = Math.PI * i / points;
            double r = i % 2 == 0 ? outer : inner;
            corners.Add((cx + r * DetMath.Sin(angle), cy - r * DetMath.Cos(angle)));
        }
        return Polygon(corners);
    }

    /// <summary>A gear: a disc with <paramref name="teeth"/> rounded teeth and a hole in the middle.</summary>
    public static Sdf Gear(double cx, double cy, double radius, double toothLength, double toothWidth, int teeth, double hole)
    {
        Sdf shape = Circle(cx, cy, radius);
        for (int i = 0; i < teeth; i++)
        {
            double angle = DetMath.Tau * i / teeth, s = DetMath.Sin(angle), c = DetMath.Cos(angle);
            var tooth = RoundedBox(-toothWidth / 2, -(radius + toothLength), toothWidth, toothLength + radius * 0.3, toothWidth * 0.3);
            // The tooth is drawn pointing up at the origin and turned into place.
            Sdf turned = (x, y) =>
            {
                double dx = x - cx, dy = y - cy;
                return tooth(dx * c + dy * s, -dx * s + dy * c);
            };
            shape = Union(shape, turned);
        }
        return Subtract(shape, Circle(cx, cy, hole));
    }

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => Math.Min(a(x, y), b(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => Math.Max(a(x, y), -cut(x, y));

    /// <summary>The shape moved by (dx, dy).</summary>
    public static Sdf Offset(Sdf a, double dx, double dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public static Sdf Grow(Sdf a, double amount) => (x, y) => a(x, y) - amount;

    /// <summary>A band of half-width <paramref name="halfWidth"/> around the shape's edge.</summary>
    public static Sdf Annulus(Sdf a, double halfWidth) => (x, y) => Math.Abs(a(x, y)) - halfWidth;

    private static double Length(double x, double y) => Math.Sqrt(x * x + y * y);
}
