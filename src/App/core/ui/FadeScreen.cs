using System.Collections;
using AppFramework.Lua;
using Engine;

namespace Lumenfold
{
    // A full-screen picture whose opacity fades to a target, then runs a completion action; one instance
    // survives scene loads. The engine has no canvas images, so the overlay draws itself on the 2D layer.
    // It has no hot-patch hooks.
    [NoHotfix]
    public class FadeScreen : Behaviour
    {
        // Above the UI toolkit's layer: a fade covers everything.
        public const int DrawOrder = 5000;

        private float fadeAlpha;

        private static readonly SceneSingleton<FadeScreen> instance = new("FadeScreen", survivesSceneLoads: true);

        public static FadeScreen? Instance => instance.Current;

        // The picture shown by the overlay; plain white when none is set.
        public Texture? ScreenFadeTexture { get; set; }

        // The overlay's colour this frame: white at the current opacity.
        public Color ImageColor { get; private set; } = new(1, 1, 1, 0);

        public float Alpha => fadeAlpha;

        protected override void Awake() => instance.Claim(this);

        // A new fade replaces the running one, so two fades never fight over the opacity.
        public void Fade(float targetAlpha, float fadeDuration, Action? fadeAction)
        {
            Stop();
            StartCoroutine(FadeInternal(targetAlpha, fadeDuration, fadeAction));
        }

        public virtual IEnumerator FadeInternal(float targetAlpha, float fadeDuration, Action? fadeAction)
        {
            var start = fadeAlpha;
            var timer = 0f;
            if (Mathf.Approximately(start, targetAlpha))
            {
                yield return null;
            }
            else
            {
                while (timer < fadeDuration)
                {
                    // The fraction is taken before the timer moves, so the first frame shows the start value.
                    var fraction = timer / fadeDuration;
                    timer += Time.deltaTime;
                    fadeAlpha = Mathf.Lerp(start, targetAlpha, Mathf.Clamp01(fraction));
                    yield return null;
                }
            }
            fadeAlpha = targetAlpha;
            fadeAction?.Invoke();
        }

        public void Stop() => StopAllCoroutines();

        public void Clear()
        {
            Stop();
            fadeAlpha = 0;
        }

        protected override void Update() => ImageColor = new Color(1, 1, 1, fadeAlpha);

        protected override void LateUpdate()
        {
            if (fadeAlpha <= 0) return;
            var picture = ScreenFadeTexture != null ? ScreenFadeTexture : WhiteTexture;
            Draw2D.Texture(picture, new Engine.Rect(0, 0, Screen.width, Screen.height), ImageColor, DrawOrder);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Instance, this)) instance.Drop(destroy: false);
        }

        private static Texture2D? white;

        private static Texture2D WhiteTexture => white != null ? white : white = Texture2D.whiteTexture;
    }
}
