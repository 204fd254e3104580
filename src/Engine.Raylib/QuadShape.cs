using System.Numerics;

namespace Engine2D.Raylib;

/// <summary>What a quad on the window looks like, for drawing a picture pixel for pixel.</summary>
public static class QuadShape
{
    /// <summary>
    /// Whether the quad (four window corners and their texture coordinates) shows its whole texture on an upright
    /// rectangle, mirrored or not; <paramref name="left"/>, <paramref name="top"/> and the size in whole pixels say where.
    /// </summary>
    public static bool WholeRectangle(ReadOnlySpan<Vector2> pos, ReadOnlySpan<Vector2> uv, out float left, out float top, out int width, out int height)
    {
        left = top = 0; width = height = 0;
        if (pos.Length != 4 || uv.Length != 4) return false;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        int corners = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((uv[i].X != 0 && uv[i].X != 1) || (uv[i].Y != 0 && uv[i].Y != 1)) return false;
            corners |= 1 << ((int)uv[i].X * 2 + (int)uv[i].Y);
            minX = MathF.Min(minX, pos[i].X); maxX = MathF.Max(maxX, pos[i].X);
            minY = MathF.Min(minY, pos[i].Y); maxY = MathF.Max(maxY, pos[i].Y);
        }
        if (corners != 0b1111) return false;
        // Corners that share a texture column share a window column, and the same for rows: no rotation, no shear.
        const float tolerance = 0.01f;
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
            {
                if (uv[i].X == uv[j].X && MathF.Abs(pos[i].X - pos[j].X) > tolerance) return false;
                if (uv[i].Y == uv[j].Y && MathF.Abs(pos[i].Y - pos[j].Y) > tolerance) return false;
            }
        left = minX; top = minY;
        width = (int)MathF.Round(maxX - minX);
        height = (int)MathF.Round(maxY - minY);
        return true;
    }
}
