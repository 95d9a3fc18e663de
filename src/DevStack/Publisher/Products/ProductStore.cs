using DevStack.Publisher.Storage;

namespace DevStack.Publisher.Products;

/// <summary>The catalogue of products with their localised names.</summary>
internal sealed class ProductStore(PublisherDatabase database)
{
    /// <summary>
    /// Adds or replaces the given products, names included; throws <see cref="ArgumentException"/> for a price that no order
    /// could pay (not whole cents, not positive, over <paramref name="maxCents"/>).
    /// </summary>
    public void Put(IEnumerable<ProductDefinition> products, long maxCents)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        foreach (var product in products)
        {
            var price = Money.ToCents(product.Price, maxCents)
                ?? throw new ArgumentException($"The product '{product.Id}' costs {product.Price}: a price must be whole cents, above 0 and at most {Money.FromCents(maxCents)}.");
            Run("""
                INSERT INTO products (id, name, price_cents, currency) VALUES ($id, $name, $price, $currency)
                ON CONFLICT (id) DO UPDATE SET name = excluded.name, price_cents = excluded.price_cents, currency = excluded.currency
                """,
                ("$id", product.Id), ("$name", product.Name), ("$price", price), ("$currency", product.Currency));
            Run("DELETE FROM product_names WHERE product_id = $id", ("$id", product.Id));
            foreach (var (locale, title) in product.LocalizedNames)
            {
                Run("INSERT INTO product_names (product_id, locale, title, description) VALUES ($id, $locale, $title, $description)",
                    ("$id", product.Id), ("$locale", locale.ToLowerInvariant()), ("$title", title), ("$description", product.Description));
            }
        }

        transaction.Commit();

        void Run(string sql, params (string, object?)[] parameters)
        {
            using var command = PublisherDatabase.Command(connection, sql, parameters);
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The price of a product in cents, or null when there is no such product.</summary>
    public long? PriceCents(string id)
    {
        using var connection = database.Open();
        using var command = PublisherDatabase.Command(connection, "SELECT price_cents FROM products WHERE id = $id", ("$id", id));
        return command.ExecuteScalar() is long cents ? cents : null;
    }

    /// <summary>
    /// The products among <paramref name="ids"/> (all when empty), in the order asked, named in the locale
    /// or its language, else by their plain name. Unknown ids are left out.
    /// </summary>
    public IReadOnlyList<ProductListing> Query(IReadOnlyList<string> ids, string locale)
    {
        locale = locale.ToLowerInvariant();
        var language = locale.Split('-')[0];
        using var connection = database.Open();
        using var command = PublisherDatabase.Command(
            connection,
            """
            SELECT p.id, COALESCE(exact.title, lang.title, p.name), COALESCE(exact.description, lang.description, ''), p.price_cents, p.currency
            FROM products p
            LEFT JOIN product_names exact ON exact.product_id = p.id AND exact.locale = $locale
            LEFT JOIN product_names lang ON lang.product_id = p.id AND lang.locale = $language
            ORDER BY p.id
            """,
            ("$locale", locale),
            ("$language", language));
        using var reader = command.ExecuteReader();
        var found = new Dictionary<string, ProductListing>(StringComparer.Ordinal);
        while (reader.Read())
        {
            found[reader.GetString(0)] = new ProductListing(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4));
        }

        return ids.Count == 0
            ? [.. found.Values]
            : [.. ids.Where(found.ContainsKey).Distinct().Select(id => found[id])];
    }
}
