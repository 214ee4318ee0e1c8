/*
 * Names the states of a video download; Available is zero, so a field that was not set reads as
 * Available.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Tallowick.UI;
using Wumblet.App.Content;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace AssetBundles
{
    public enum VideoDownloadState
    {
        Available = 0,
        DownloadPending = 1,
        Downloading = 2,
        NotDownloaded = 3,
        Invalid = 4,
    }
}
