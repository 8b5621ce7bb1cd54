/* The first-script runner: opens the script bundles named in the start-up table, checks them against the key
 * material, runs the first script and hands it a reader of the other bundle entries. The file format is described
 * in BUNDLES.md beside this library. */
#include "aux_internal.h"

#include <errno.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#define ELP_MAGIC "NMBUNDL1"
#define ELP_MAGIC_SIZE 8
#define ELP_HEADER_SIZE (ELP_MAGIC_SIZE + 4 + 16)
#define ELP_KEY_SIZE 16
#define ELP_BLOCK_SIZE 8
#define ELP_MAX_BUNDLES 64
#define ELP_MAX_NAME 1024

static const char elp_check_label[] = "script bundle key check";

/* The install folder that "assets/..." paths resolve against; set by the host before the runner runs. */
static char *elp_install;

/* Why the last run failed, as far as the host acts on it: a cause the host can name without reading the message. */
static int elp_failure;

LUAAUX_API int luaA_elp_failure(void)
{
    return elp_failure;
}

LUAAUX_API void luaA_elp_setinstall(const char *folder)
{
    free(elp_install);
    elp_install = NULL;
    if (folder != NULL && folder[0] != '\0') {
        size_t n = strlen(folder);
        elp_install = (char *)malloc(n + 1);
        if (elp_install != NULL)
            memcpy(elp_install, folder, n + 1);
    }
}

static uint32_t rd32(const unsigned char *p)
{
    return (uint32_t)p[0] | (uint32_t)p[1] << 8 | (uint32_t)p[2] << 16 | (uint32_t)p[3] << 24;
}

static void key_check(const unsigned char *key, unsigned char out[16])
{
    aux_md5 m;
    aux_md5_init(&m);
    aux_md5_update(&m, elp_check_label, sizeof elp_check_label - 1);
    aux_md5_update(&m, key, ELP_KEY_SIZE);
    aux_md5_final(&m, out);
}

/* One index record, as read from a bundle whose index has been checked. */
typedef struct elp_entry {
    const char *name;
    size_t name_len;
    size_t offset, size;
    const unsigned char *digest;
} elp_entry;

/* Walks the index: calls visit for each record until it returns non-zero. Returns -1 when the index runs past the
 * end of the file or a record points outside it, the visitor's value when it stopped, 0 otherwise. */
static int walk_index(const unsigned char *data, size_t len, int (*visit)(const elp_entry *, void *), void *ctx)
{
    if (len < ELP_HEADER_SIZE)
        return -1;
    uint32_t count = rd32(data + ELP_MAGIC_SIZE);
    size_t pos = ELP_HEADER_SIZE;
    for (uint32_t i = 0; i < count; i++) {
        if (len - pos < 2)
            return -1;
        size_t nlen = (size_t)data[pos] | (size_t)data[pos + 1] << 8;
        pos += 2;
        if (nlen == 0 || nlen > ELP_MAX_NAME || len - pos < nlen + 4 + 4 + 16)
            return -1;
        elp_entry e;
        e.name = (const char *)data + pos;
        e.name_len = nlen;
        pos += nlen;
        e.offset = rd32(data + pos);
        e.size = rd32(data + pos + 4);
        e.digest = data + pos + 8;
        pos += 24;
        if (e.offset > len || e.size > len - e.offset)
            return -1;
        if (visit != NULL) {
            int r = visit(&e, ctx);
            if (r != 0)
                return r;
        }
    }
    return 0;
}

typedef struct find_ctx {
    const char *name;
    size_t name_len;
    elp_entry found;
} find_ctx;

static int find_visit(const elp_entry *e, void *ctx)
{
    find_ctx *f = (find_ctx *)ctx;
    if (e->name_len != f->name_len || memcmp(e->name, f->name, e->name_len) != 0)
        return 0;
    f->found = *e;
    return 1;
}

/* Upvalues of the entry reader: 1 the 16-byte key (string), then per bundle its display name and its bytes
 * (a full userdata holding the whole file). */
#define ELP_UV_KEY lua_upvalueindex(1)
#define ELP_UV_NAME(i) lua_upvalueindex(2 + 2 * (i))
#define ELP_UV_DATA(i) lua_upvalueindex(3 + 2 * (i))

/* Pushes the deciphered bytes of an entry, or nil and a message when it is missing or corrupt. */
static int push_entry_bytes(lua_State *L, int nbundles, const char *name, size_t name_len)
{
    size_t klen;
    const unsigned char *key = (const unsigned char *)lua_tolstring(L, ELP_UV_KEY, &klen);
    for (int i = 0; i < nbundles; i++) {
        const unsigned char *data = (const unsigned char *)lua_touserdata(L, ELP_UV_DATA(i));
        size_t len = lua_rawlen(L, ELP_UV_DATA(i));
        find_ctx f = {name, name_len, {0}};
        if (walk_index(data, len, find_visit, &f) != 1)
            continue;
        luaL_Buffer b;
        unsigned char *out = (unsigned char *)luaL_buffinitsize(L, &b, f.found.size);
        const unsigned char *src = data + f.found.offset;
        unsigned char stream[16];
        for (size_t at = 0; at < f.found.size; at += 16) {
            unsigned char counter[4] = {(unsigned char)(at / 16), (unsigned char)(at / 16 >> 8),
                                        (unsigned char)(at / 16 >> 16), (unsigned char)(at / 16 >> 24)};
            aux_md5 m;
            aux_md5_init(&m);
            aux_md5_update(&m, key, klen);
            aux_md5_update(&m, name, name_len);
            aux_md5_update(&m, counter, 4);
            aux_md5_final(&m, stream);
            size_t n = f.found.size - at < 16 ? f.found.size - at : 16;
            for (size_t j = 0; j < n; j++)
                out[at + j] = src[at + j] ^ stream[j];
        }
        unsigned char digest[16];
        aux_md5_digest(out, f.found.size, digest);
        if (memcmp(digest, f.found.digest, 16) != 0) {
            lua_pushnil(L);
            lua_pushfstring(L, "%s: entry '%s' is corrupt: its digest does not match", lua_tostring(L, ELP_UV_NAME(i)),
                            name);
            return 2;
        }
        luaL_pushresultsize(&b, f.found.size);
        return 1;
    }
    lua_pushnil(L);
    lua_pushfstring(L, "no entry '%s' in the script bundles", name);
    return 2;
}

/* reader(path [, env]) -> function | nil, message. Loads one entry as a text chunk named "@path"; a table env
 * becomes the chunk's environment. */
static int elp_reader(lua_State *L)
{
    size_t name_len;
    const char *name = luaL_checklstring(L, 1, &name_len);
    int has_env = !lua_isnoneornil(L, 2);
    if (has_env)
        luaL_checktype(L, 2, LUA_TTABLE);
    /* The bundles are the upvalue pairs present; the first missing one ends the list. */
    int n = 0;
    while (n < ELP_MAX_BUNDLES && lua_type(L, ELP_UV_DATA(n)) == LUA_TUSERDATA)
        n++;
    if (push_entry_bytes(L, n, name, name_len) == 2)
        return 2;
    size_t len;
    const char *text = lua_tolstring(L, -1, &len);
    if (len > 0 && text[0] == LUA_SIGNATURE[0]) {
        lua_pushnil(L);
        lua_pushfstring(L, "%s: precompiled chunk refused: only source text can be loaded", name);
        return 2;
    }
    lua_pushfstring(L, "@%s", name);
    if (luaL_loadbufferx(L, text, len, lua_tostring(L, -1), "t") != LUA_OK) {
        lua_pushnil(L);
        lua_insert(L, -2);
        return 2;
    }
    if (has_env) {
        lua_pushvalue(L, 2);
        if (lua_setupvalue(L, -2, 1) == NULL)
            lua_pop(L, 1);
    }
    return 1;
}

/* Resolves a bundle path of the start-up table to a file name; pushes it. */
static void push_resolved(lua_State *L, const char *given)
{
    const char *s = given;
    const char *rel = NULL;
    if (strncmp(s, "jar:", 4) == 0)
        s += 4;
    if (strncmp(s, "file://", 7) == 0)
        s += 7;
    const char *bang = strchr(s, '!');
    if (bang != NULL) {
        const char *after = bang + 1;
        while (*after == '/')
            after++;
        if (strncmp(after, "assets/", 7) == 0)
            rel = after;
    } else if (strncmp(s, "assets/", 7) == 0) {
        rel = s;
    }
    if (rel == NULL) {
        lua_pushstring(L, s);
        return;
    }
    if (elp_install == NULL)
        luaL_error(L, "luaA_elp_run: bundle '%s' lies in the install folder, but the host has not set that folder",
                   given);
    size_t n = strlen(elp_install);
    lua_pushfstring(L, "%s%s%s", elp_install, n > 0 && elp_install[n - 1] == '/' ? "" : "/", rel);
}

/* Reads a whole bundle file into a new full userdata and checks its header against the key. */
static void push_bundle(lua_State *L, const char *given, const unsigned char *key)
{
    push_resolved(L, given);
    const char *file = lua_tostring(L, -1);
    FILE *f = fopen(file, "rb");
    if (f == NULL)
        luaL_error(L, "luaA_elp_run: cannot open bundle '%s': %s", file, strerror(errno));
    long size = -1;
    if (fseek(f, 0, SEEK_END) == 0)
        size = ftell(f);
    if (size < 0 || size > 0x7fffffffL || fseek(f, 0, SEEK_SET) != 0) {
        fclose(f);
        luaL_error(L, "luaA_elp_run: cannot read bundle '%s'", file);
    }
    fclose(f);
    /* The buffer is made while no file is open, so a memory error cannot leak the handle. */
    unsigned char *data = (unsigned char *)lua_newuserdata(L, (size_t)size > 0 ? (size_t)size : 1);
    f = fopen(file, "rb");
    size_t got = f != NULL ? fread(data, 1, (size_t)size, f) : 0;
    if (f != NULL)
        fclose(f);
    if (got != (size_t)size)
        luaL_error(L, "luaA_elp_run: cannot read bundle '%s'", file);
    if ((size_t)size < ELP_HEADER_SIZE || memcmp(data, ELP_MAGIC, ELP_MAGIC_SIZE) != 0)
        luaL_error(L, "luaA_elp_run: '%s' is not a script bundle", file);
    unsigned char check[16];
    key_check(key, check);
    if (memcmp(check, data + ELP_MAGIC_SIZE + 4, 16) != 0) {
        elp_failure = LUAA_ELP_WRONG_KEY;
        luaL_error(L, "luaA_elp_run: wrong key for bundle '%s': it was made with other key material", file);
    }
    if (walk_index(data, (size_t)size, NULL, NULL) != 0)
        luaL_error(L, "luaA_elp_run: the index of bundle '%s' is corrupt", file);
}

typedef struct elp_args {
    int use_handler;
} elp_args;

/* Protected body. Stack: 1 args, 2 handler, 3 start-up table, 4 first script's path, 5 its block. */
static int elp_body(lua_State *L)
{
    elp_args *a = (elp_args *)lua_touserdata(L, 1);
    if (!lua_istable(L, 3))
        luaL_error(L, "luaA_elp_run: the start-up table is missing (found %s)", luaL_typename(L, 3));
    size_t plen, blen, klen;
    const char *block = lua_type(L, 5) == LUA_TSTRING ? lua_tolstring(L, 5, &blen) : NULL;
    if (lua_type(L, 4) != LUA_TSTRING || (lua_tolstring(L, 4, &plen), plen == 0))
        luaL_error(L, "luaA_elp_run: the first script's path is missing");
    if (block == NULL || blen != ELP_BLOCK_SIZE)
        luaL_error(L, "luaA_elp_run: the first script's block must be a string of %d bytes", ELP_BLOCK_SIZE);
    lua_pushliteral(L, "key");
    lua_rawget(L, 3);
    const char *key = lua_type(L, -1) == LUA_TSTRING ? lua_tolstring(L, -1, &klen) : NULL;
    if (key == NULL || klen != ELP_BLOCK_SIZE)
        luaL_error(L, "luaA_elp_run: the start-up table's \"key\" must be a string of %d bytes", ELP_BLOCK_SIZE);
    luaL_Buffer kb;
    luaL_buffinit(L, &kb);
    luaL_addlstring(&kb, key, klen);
    luaL_addlstring(&kb, block, blen);
    luaL_pushresult(&kb);
    int keyidx = lua_gettop(L);
    const unsigned char *key16 = (const unsigned char *)lua_tostring(L, keyidx);

    int n = 0;
    luaL_checkstack(L, 2 * ELP_MAX_BUNDLES + 8, "luaA_elp_run");
    lua_pushvalue(L, keyidx);
    for (;;) {
        int t = lua_rawgeti(L, 3, n + 1);
        if (t == LUA_TNIL) {
            lua_pop(L, 1);
            break;
        }
        if (t != LUA_TSTRING)
            luaL_error(L, "luaA_elp_run: bundle path %d of the start-up table is not a string", n + 1);
        if (n == ELP_MAX_BUNDLES)
            luaL_error(L, "luaA_elp_run: more than %d bundles in the start-up table", ELP_MAX_BUNDLES);
        const char *given = lua_tostring(L, -1);
        /* The path string stays as the bundle's display name; the resolved name is dropped after reading. */
        push_bundle(L, given, key16);
        lua_remove(L, -2);
        n++;
    }
    if (n == 0)
        luaL_error(L, "luaA_elp_run: the start-up table names no bundle");
    lua_pushcclosure(L, elp_reader, 1 + 2 * n);
    int reader = lua_gettop(L);
    /* require's bundles searcher reads through the same reader, from the first script on */
    lua_pushvalue(L, reader);
    aux_set_bundle_reader(L);

    lua_pushvalue(L, reader);
    lua_pushvalue(L, 4);
    lua_call(L, 1, 2);
    if (lua_isnil(L, -2))
        luaL_error(L, "luaA_elp_run: %s", lua_tostring(L, -1));
    lua_pop(L, 1);
    lua_pushvalue(L, 3);
    lua_pushvalue(L, reader);
    int status = lua_pcall(L, 2, 0, a->use_handler ? 2 : 0);
    if (status != LUA_OK) {
        if (lua_type(L, -1) != LUA_TSTRING)
            luaL_tolstring(L, -1, NULL);
        return lua_error(L);
    }
    return 0;
}

LUAAUX_API int luaA_elp_run(lua_State *L)
{
    int top = lua_gettop(L);
    elp_failure = LUAA_ELP_OTHER;
    if (top < 4 || !lua_checkstack(L, 4)) {
        aux_push_message(L, "luaA_elp_run: expected the error handler, the start-up table, the first script's path "
                            "and its block on the stack");
        return LUA_ERRRUN;
    }
    elp_args a = {lua_isfunction(L, top - 3)};
    for (int i = top - 3; i <= top; i++)
        lua_pushvalue(L, i);
    int status = aux_protect(L, elp_body, &a, 4, 0);
    if (status != LUA_OK && lua_gettop(L) == top)
        aux_push_message(L, "luaA_elp_run: failed without a message");
    return status;
}
