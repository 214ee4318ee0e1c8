using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A trigger tested every frame: while all its queries about the page chrome hold it fires, otherwise it reverts.</summary>
    public class QueryTrigger : Trigger
    {
        /// <summary>One condition: a named query of the page chrome and the answer it must give.</summary>
        public sealed class Query
        {
            public Func<bool> QueryMethod;
            public bool QueryValue;

            public Query(Func<bool> queryMethod, bool queryValue)
            {
                QueryMethod = queryMethod;
                QueryValue = queryValue;
            }
        }

        public readonly List<Query> Queries = new();

        /// <summary>The query of a "query"/"value" element, or none (logged) when the chrome has no query of that name.</summary>
        public Query? AddQuery(XmlNode node)
        {
            var name = node.Attr("query");
            Func<bool>? method = null;
            if (!string.IsNullOrEmpty(name)) this.OwnAdornedPage()?.QueryMethods.TryGetValue(name, out method);
            if (method is null)
            {
                Log.Error(node.OuterXml + ", invalid Query attribute!!!");
                return null;
            }
            var value = node.Attr("value") is not { } v || Parsing.ParseBool(v);
            var query = new Query(method, value);
            Queries.Add(query);
            return query;
        }

        /// <summary>True when every query gives its expected answer (tested in order, stopping at the first that does not).</summary>
        public bool ShouldFireTrigger()
        {
            foreach (var q in Queries) if (q.QueryMethod() != q.QueryValue) return false;
            return true;
        }

        protected override void Update()
        {
            if (!isActive) return;
            if (ShouldFireTrigger()) Fire();
            else Revert();
        }
    }
}
