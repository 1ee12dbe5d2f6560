/*
 * SetMatrix stores one key frame's scale, flips and rotation, and Translate then maps any number
 * of points with them; before the first SetMatrix, all factors are zero and Translate returns the
 * origin.
 */
using System.Numerics;

namespace Tessellink.Shell.Anim;

/// <summary>The 2D transform of one key frame: scale, flips, then rotation, about the tick's position.</summary>
public sealed class SxMatrix
{
    public struct MATRIX_SET
    {
        public float sX, sY, Rot;
        public bool flip_X, flip_Y;
    }

    public MATRIX_SET m_matrixSet;
    public float tempX, tempY, RCValue, RSValue;

    public void SetMatrix(float scaleX, float scaleY, float rotDegrees, bool flipX, bool flipY)
    {
        m_matrixSet.sX = scaleX;
        m_matrixSet.sY = scaleY;
        m_matrixSet.Rot = rotDegrees * 3.1415927f / 180f;
        m_matrixSet.flip_X = flipX;
        m_matrixSet.flip_Y = flipY;
        RCValue = MathF.Cos(m_matrixSet.Rot);
        RSValue = MathF.Sin(m_matrixSet.Rot);
    }

    /// <summary>
    /// With flip_X, unit scale and 90 degrees, (2, 1) becomes (-2, 1), then about (-1, -2), which
    /// is added to origin.
    /// </summary>
    public Vector2 Translate(Vector2 origin, float x, float y)
    {
        tempX = (m_matrixSet.flip_X ? -x : x) * m_matrixSet.sX;
        tempY = (m_matrixSet.flip_Y ? -y : y) * m_matrixSet.sY;
        return new Vector2(origin.X + tempX * RCValue - tempY * RSValue, origin.Y + tempX * RSValue + tempY * RCValue);
    }
}
