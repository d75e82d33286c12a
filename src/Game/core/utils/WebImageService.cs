using System;
using System.Collections;
using System.Collections.Generic;
using Swivel.Engine;

namespace TRCore.Utils
{
    /// <summary>
    /// The web-image service behind <see cref="BaseBehaviour.ImageRequest"/>. The desktop build downloads nothing:
    /// each request fails on the routine runner's next frame unless it was cancelled first.
    /// </summary>
    public static class WebImageService
    {
        private static readonly HashSet<string> s_cancelled = new();

        static WebImageService() => StaticState.OnReset(() => s_cancelled.Clear());

        public static void Request(string url, Action<byte[]>? callback, Action<string>? failedCallback, Action<float>? progressCallback, string cancelKey, float requestTimeout)
        {
            s_cancelled.Remove(cancelKey);
            RoutineRunner.Instance?.Run(Fail(url, failedCallback, cancelKey));
        }

        public static void Cancel(string cancelKey) => s_cancelled.Add(cancelKey);

        private static IEnumerator Fail(string url, Action<string>? failedCallback, string cancelKey)
        {
            yield return null;
            if (!string.IsNullOrEmpty(cancelKey) && s_cancelled.Remove(cancelKey))
                yield break;
            failedCallback?.Invoke($"image downloads are not available in this build ({url})");
        }
    }
}
