/*
 * Names the store of a build; ConfigXml reads it by member name, so renaming a member breaks
 * existing XML.
 */
namespace TWBookshelf
{
    public enum ActiveStore { iOS = 0, GooglePlay = 1, Amazon = 2 }
}
