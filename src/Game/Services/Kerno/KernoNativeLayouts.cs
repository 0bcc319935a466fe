using Game.Services.Ads;

namespace Game.Services.Kerno;

/// <summary>
/// The three native layouts, worked out from the screen size in pixels: a card at an edge (or a
/// side) beside a result panel, and the full-screen cards for portrait and landscape. The numbers
/// are products of the screen size taken as 32-bit floats and cut toward zero, and must stay
/// exactly as they are: the ad platform checks the boxes it is given.
/// </summary>
public static class KernoNativeLayouts
{
    const string White = "#ffffff", Black = "#000000", Grey = "#888888", Green = "#00ba5a";

    static int T(float v) => (int)v;

    public static KernoNativeLayout Anchored(AdAnchor anchor, int W, int H)
    {
        int x, y, m, o;
        switch (anchor)
        {
            case AdAnchor.Top: x = T(0.05f * W); y = T(0.05f * H); m = T(0.9f * W); o = T(0.4f * H); break;
            case AdAnchor.Left: x = T(0.05f * W); y = T(0.05f * H); m = T(0.4f * W); o = T(0.9f * H); break;
            case AdAnchor.Right: x = T(0.95f * W) - T(0.4f * W); y = T(0.05f * H); m = T(0.4f * W); o = T(0.9f * H); break;
            default: x = T(0.05f * W); y = T(0.95f * H) - T(0.4f * H); m = T(0.9f * W); o = T(0.4f * H); break;
        }
        int v = T(0.025f * m), F = T(0.025f * o), B = T(0.06f * o), E = T(0.5f * o), G = T(0.18f * m);
        int K = T(0.35f * G), M = T(0.09f * G), O = T(0.5f * G);
        int Tw = m - G - 3 * v, Yi = B + E + F, Yd = Yi + T(0.5f * F) + K;
        return new KernoNativeLayout(
            new(x, y, m, o, White, Black, 17),
            new(v, B, m - 2 * v, E, White, Black, 17),
            new(v, Yi, G, G, White, Black, 17),
            new(G + 2 * v, Yi, Tw, K, White, Black, M),
            new(G + 2 * v, Yd, Tw, O, White, Grey, T(0.8f * M)),
            new(m / 2 - (m - 2 * v) / 2, 2 * F + Yd + O, m - 2 * v, o - E - G - 6 * F, Green, White, T(1.5f * M)),
            new(m - 120, 0, 120, 50, White, White, 25));
    }

    public static KernoNativeLayout PortraitFullScreen(int W, int H)
    {
        int c = T(0.9f * H), f = T(0.05f * c), h = T(0.35f * c), r = T(0.03f * c), q = T(0.25f * W), u = T(0.75f * W);
        int B = T(0.45f * q), D = T(0.08f * q), Q = T(0.6f * q), J = T(0.85f * W);
        int Yt = h + f + q + 2 * r, Yd = Yt + B + r;
        return new KernoNativeLayout(
            new(0, T(0.1f * H), W, c, Black, Black, 17),
            new(0, f, W, h, Black, Black, 17),
            new(W / 2 - q / 2, h + f + r, q, q, Black, Black, 17),
            new(W / 2 - u / 2, Yt, u, B, Black, White, D),
            new(W / 2 - u / 2, Yd, u, Q, Black, Grey, T(0.8f * D)),
            new(W / 2 - J / 2, 2 * r + Yd + Q, J, T(0.65f * q), Green, White, T(1.5f * D)),
            new(W - 120, 0, 120, 50, Black, White, 25));
    }

    public static KernoNativeLayout LandscapeFullScreen(int W, int H)
    {
        int c = T(0.85f * H), e = T(0.03f * W), h = T(0.05f * c), m = T(0.45f * W), t = T(0.35f * c), v = T(0.03f * c);
        int X = m + 2 * e + t / 2, Tw = W - X - e, A = T(0.4f * t), C = T(0.07f * t);
        return new KernoNativeLayout(
            new(0, T(0.15f * H), W, c, Black, Black, 17),
            new(e, h, m, (int)(0.9 * c), Black, Black, 17),
            new(X, h, t, t, Black, Black, 17),
            new(X, h + t + v, Tw, A, Black, White, C),
            new(X, h + t + A + 2 * v, Tw, A, Black, Grey, T(0.6f * C)),
            new(X, h + t + 2 * A + 3 * v, Tw, T(c - t - 2 * A - 0.1f * c - 3 * v), Green, White, T(1.5f * C)),
            new(W - 120, 0, 120, 50, Black, White, 25));
    }
}
