namespace Engine.UI;

/// <summary>Tweens of UI values: a canvas group's alpha, an image's fill, a graphic's colour alpha, a rect's position.</summary>
public static class UITweens
{
    extension(Tweens)
    {
        /// <summary>Fades a canvas group's alpha from its current value to <paramref name="to"/>.</summary>
        public static Tween Fade(CanvasGroup group, float to, float duration)
            => Tweens.To(() => group.alpha, v => group.alpha = v, to, duration).SetTarget(group);

        /// <summary>Fades a graphic's colour alpha to <paramref name="to"/>.</summary>
        public static Tween Fade(Graphic graphic, float to, float duration)
            => Tweens.To(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), to, duration).SetTarget(graphic);

        /// <summary>Animates an image's fill amount from its current value to <paramref name="to"/>.</summary>
        public static Tween Fill(Image image, float to, float duration)
            => Tweens.To(() => image.fillAmount, v => image.fillAmount = v, to, duration).SetTarget(image);

        public static Tween Fill(SlicedFilledImage image, float to, float duration)
            => Tweens.To(() => image.fillAmount, v => image.fillAmount = v, to, duration).SetTarget(image);

        /// <summary>Moves a rect's anchored position along one axis (0: x, 1: y) to <paramref name="to"/>.</summary>
        public static Tween Move(RectTransform rt, int axis, float to, float duration)
            => Tweens.To(() => axis == 0 ? rt.anchoredPosition.X : rt.anchoredPosition.Y,
                          v => rt.anchoredPosition = axis == 0 ? rt.anchoredPosition with { X = v } : rt.anchoredPosition with { Y = v },
                          to, duration).SetTarget(rt);

        /// <summary>Scales an object uniformly from its current x scale to <paramref name="to"/>.</summary>
        public static Tween Scale(Transform t, float to, float duration)
            => Tweens.To(() => t.localScale.X, v => t.localScale = new System.Numerics.Vector3(v, v, 1f), to, duration).SetTarget(t);
    }
}
