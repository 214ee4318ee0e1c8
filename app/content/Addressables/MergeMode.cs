/*
 * Tells ContentCatalog.Resolve how to treat several keys; Union alone tolerates unmatched ones.
 */
namespace Wumblet.App.Content.Addressables
{
    public enum MergeMode { None, UseFirst, Union, Intersection }
}
