/*
 * Numbers four stretch settings from 0, so an unset field reads Fill.
 */
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    public enum StretchMode { Fill = 0, None = 1, Uniform = 2, UniformToFill = 3 }
}
