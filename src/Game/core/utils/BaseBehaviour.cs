using System;
using System.Collections.Generic;
using Swivel.Engine.Scene;

namespace TRCore.Utils
{
    /// <summary>The common base of the framework's scene components: it remembers its pending web-image requests and cancels them when destroyed.</summary>
    public class BaseBehaviour : Component
    {
        protected List<string>? m_imageRequests;

        /// <summary>Cancel keys of requests still pending (empty until the first request).</summary>
        public IReadOnlyList<string> PendingImageRequests => (IReadOnlyList<string>?)m_imageRequests ?? Array.Empty<string>();

        /// <summary>Asks the web-image service for an image; the cancel key is remembered so destruction can cancel it.</summary>
        public void ImageRequest(string url, Action<byte[]>? callback, Action<string>? failedCallback = null, Action<float>? progressCallback = null, string cancelKey = "", float requestTimeout = 30f)
        {
            if (!string.IsNullOrEmpty(cancelKey))
                (m_imageRequests ??= new List<string>()).Add(cancelKey);
            WebImageService.Request(url, callback, failedCallback, progressCallback, cancelKey, requestTimeout);
        }

        /// <summary>Cancels every remembered request and forgets them.</summary>
        public void CancelRequests()
        {
            if (m_imageRequests is null)
                return;
            foreach (var key in m_imageRequests)
                WebImageService.Cancel(key);
            m_imageRequests.Clear();
        }

        protected override void OnDestroyed() => CancelRequests();
    }
}
