namespace Dwellara.GameServer.Storage;

/// <summary>Schema version 7: each account's template buildings, items, inventories and chests, one state row each.</summary>
internal static class TemplateObjectsSchema
{
    public static void CreateTables(DbSession db)
    {
        db.Execute("""
            CREATE TABLE template_objects (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                kind TEXT NOT NULL,
                object_id TEXT NOT NULL,
                state TEXT NOT NULL,
                ord INTEGER NOT NULL,
                PRIMARY KEY (id_user, kind, object_id)
            );
            """);
    }
}
