/* What the same liblua54 costs when driven from C, with no managed code at all: the floor under the
 * binder's figures. Built as a shared library and loaded into the benchmark process, so each case runs
 * beside the binder's in the same process and the same round. Prototypes are declared here so no Lua
 * headers are needed to build it.
 *
 * Each case mirrors the shape the binder gives scripts: a static member is a C closure carrying its member
 * index; a host object is a full userdata whose metatable's __index and __newindex are C closures looking the
 * key up in a table (a function is returned as is, a number is a getter or setter id); a callback is a Lua
 * function called under lua_pcall with a message handler. Vectors are measured in three representations:
 * a table {x, y, z} with a metatable (what the binder uses), a full userdata of three floats whose fields are
 * read through __index, and three plain numbers. */
#include <stddef.h>
#include <stdio.h>
#include <string.h>

typedef struct lua_State lua_State;
typedef long long lua_Integer;
typedef double lua_Number;
typedef int (*lua_CFunction)(lua_State *L);

extern lua_State *luaL_newstate(void);
extern void luaL_openlibs(lua_State *L);
extern void lua_close(lua_State *L);
extern int luaL_loadstring(lua_State *L, const char *s);
extern void lua_callk(lua_State *L, int nargs, int nresults, void *ctx, void *k);
extern int lua_pcallk(lua_State *L, int nargs, int nresults, int errfunc, void *ctx, void *k);
extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern int lua_rawgeti(lua_State *L, int idx, lua_Integer n);
extern int lua_rawget(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern int lua_rawequal(lua_State *L, int a, int b);
extern int lua_type(lua_State *L, int idx);
extern void lua_pushinteger(lua_State *L, lua_Integer n);
extern void lua_pushnumber(lua_State *L, lua_Number n);
extern const char *lua_pushstring(lua_State *L, const char *s);
extern lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
extern lua_Number lua_tonumberx(lua_State *L, int idx, int *isnum);
extern void *lua_touserdata(lua_State *L, int idx);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern void *lua_newuserdatauv(lua_State *L, size_t size, int nuvalue);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern int lua_getmetatable(lua_State *L, int idx);
extern int lua_setmetatable(lua_State *L, int idx);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void lua_setglobal(lua_State *L, const char *name);
extern int lua_getglobal(lua_State *L, const char *name);
extern int lua_error(lua_State *L);
extern int luaL_ref(lua_State *L, int t);
extern int lua_gc(lua_State *L, int what, ...);

#define REGISTRY (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY - (i))
#define TNIL 0
#define TNUMBER 3
#define TSTRING 4
#define TFUNCTION 6
#define GCSTOP 0
#define GCRESTART 1
#define GCCOLLECT 2
#define GCCOUNT 3
#define GCCOUNTB 4

struct counter { lua_Integer value; };
struct vec3 { float x, y, z; };

static int fail(lua_State *L, const char *what)
{
    lua_pushstring(L, what);
    return lua_error(L);
}

static lua_Integer int_arg(lua_State *L, int idx)
{
    int ok;
    lua_Integer v = lua_tointegerx(L, idx, &ok);
    if (!ok) fail(L, "bad argument: integer expected");
    return v;
}

static float float_arg(lua_State *L, int idx)
{
    int ok;
    lua_Number v = lua_tonumberx(L, idx, &ok);
    if (!ok) fail(L, "bad argument: number expected");
    return (float)v;
}

/* The userdata at idx when it carries the metatable held in the given upvalue, else an error. */
static void *self_of(lua_State *L, int idx, int mt_upvalue)
{
    void *p = lua_touserdata(L, idx);
    if (p == NULL || !lua_getmetatable(L, idx) || !lua_rawequal(L, -1, UPVALUE(mt_upvalue))) fail(L, "bad self");
    lua_settop(L, -2);
    return p;
}

/* --- static member: upvalue 1 is the member index --- */
static int add(lua_State *L)
{
    (void)lua_tointegerx(L, UPVALUE(1), 0);
    lua_Integer a = int_arg(L, 1), b = int_arg(L, 2);
    lua_pushinteger(L, a + b);
    return 1;
}

/* --- the same static member entering managed code: the host's entry points, set by floor_open --- */
static lua_CFunction managed_noop;

/* The C member with one call into an empty managed function: the cost of entering managed code at all. */
static int add_via_managed(lua_State *L)
{
    managed_noop(L);
    return add(L);
}

/* --- host object: userdata holding a pointer to the object; upvalue 1 of every closure is the metatable --- */
static int counter_inc(lua_State *L)
{
    struct counter *c = *(struct counter **)self_of(L, 1, 1);
    c->value += int_arg(L, 2);
    lua_pushinteger(L, c->value);
    return 1;
}

/* __index(obj, key): upvalue 2 maps names to methods (returned) or getter ids. */
static int counter_index(lua_State *L)
{
    lua_pushvalue(L, 2);
    int t = lua_rawget(L, UPVALUE(2));
    if (t == TFUNCTION) return 1;
    if (t != TNUMBER) return fail(L, "no such member");
    struct counter *c = *(struct counter **)self_of(L, 1, 1);
    switch (lua_tointegerx(L, -1, 0)) {
    case 0: lua_pushinteger(L, c->value); return 1;
    default: return fail(L, "no such getter");
    }
}

/* __newindex(obj, key, value): upvalue 2 maps names to setter ids. */
static int counter_newindex(lua_State *L)
{
    lua_pushvalue(L, 2);
    if (lua_rawget(L, UPVALUE(2)) != TNUMBER) return fail(L, "no such field");
    struct counter *c = *(struct counter **)self_of(L, 1, 1);
    switch (lua_tointegerx(L, -1, 0)) {
    case 0: c->value = int_arg(L, 3); return 0;
    default: return fail(L, "no such setter");
    }
}

/* --- vector as a table {x, y, z} with a metatable: upvalues 1..3 are the key strings, 4 the metatable --- */
static int vt_sum(lua_State *L)
{
    float s = 0;
    for (int i = 1; i <= 3; i++) {
        lua_pushvalue(L, UPVALUE(i));
        lua_rawget(L, 1);
        s += float_arg(L, -1);
    }
    lua_pushnumber(L, s);
    return 1;
}

static int vt_make(lua_State *L)
{
    float v[3] = { float_arg(L, 1), float_arg(L, 2), float_arg(L, 3) };
    lua_createtable(L, 0, 3);
    for (int i = 0; i < 3; i++) {
        lua_pushvalue(L, UPVALUE(i + 1));
        lua_pushnumber(L, v[i]);
        lua_rawset(L, -3);
    }
    lua_pushvalue(L, UPVALUE(4));
    lua_setmetatable(L, -2);
    return 1;
}

/* --- vector as a full userdata of three floats: upvalue 1 is the metatable --- */
static int vu_make(lua_State *L)
{
    struct vec3 v = { float_arg(L, 1), float_arg(L, 2), float_arg(L, 3) };
    *(struct vec3 *)lua_newuserdatauv(L, sizeof v, 0) = v;
    lua_pushvalue(L, UPVALUE(1));
    lua_setmetatable(L, -2);
    return 1;
}

static int vu_sum(lua_State *L)
{
    struct vec3 *v = self_of(L, 1, 1);
    lua_pushnumber(L, v->x + v->y + v->z);
    return 1;
}

/* __index(v, key) for the userdata vector: one-character field names. */
static int vu_index(lua_State *L)
{
    struct vec3 *v = self_of(L, 1, 1);
    size_t len = 0;
    const char *k = lua_type(L, 2) == TSTRING ? lua_tolstring(L, 2, &len) : NULL;
    if (k != NULL && len == 1) {
        switch (k[0]) {
        case 'x': lua_pushnumber(L, v->x); return 1;
        case 'y': lua_pushnumber(L, v->y); return 1;
        case 'z': lua_pushnumber(L, v->z); return 1;
        }
    }
    return fail(L, "no such vector field");
}

/* --- vector as three numbers --- */
static int vn_sum(lua_State *L)
{
    lua_pushnumber(L, float_arg(L, 1) + float_arg(L, 2) + float_arg(L, 3));
    return 1;
}

static int vn_make(lua_State *L)
{
    lua_pushnumber(L, float_arg(L, 1));
    lua_pushnumber(L, float_arg(L, 2));
    lua_pushnumber(L, float_arg(L, 3));
    return 3;
}

/* Case bodies, run as `for i = 1, n do BODY end` inside one Lua function; "callback" is a C loop. */
static const char *const names[] = {
    "loop", "static", "method", "field", "callback",
    "vec-table-new", "vec-table-in", "vec-table-out",
    "vec-udata-new", "vec-udata-in", "vec-udata-out",
    "vec-numbers-in", "vec-numbers-out",
    "vec-table-read", "vec-udata-read",
    "static-enter-managed", "static-managed",
};
static const char *const bodies[] = {
    "s = s + 1",
    "s = add(s, 1)",
    "s = c:Inc(1)",
    "c.Value = i; s = s + c.Value",
    NULL,
    "local v = V.new(i, 2, 3); s = s + v.x + v.y + v.z",
    "s = s + vsum(v0)",
    "local v = vmake(i, 2, 3); s = s + v.x",
    "local v = U.new(i, 2, 3); s = s + v.x + v.y + v.z",
    "s = s + usum(u0)",
    "local v = U.new(i, 2, 3); s = s + v.x",
    "s = s + nsum(1, 2, 3)",
    "local x, y, z = nmake(i, 2, 3); s = s + x",
    "s = s + v0.x + v0.y + v0.z",
    "s = s + u0.x + u0.y + u0.z",
    "s = tadd(s, 1)",
    "s = madd(s, 1)",
};
#define NCASES ((int)(sizeof names / sizeof names[0]))

struct floor {
    lua_State *L;
    int fn[NCASES];
    int callback, handler;
    struct counter counter;
};

int floor_count(void) { return NCASES; }

const char *floor_name(int c) { return c >= 0 && c < NCASES ? names[c] : NULL; }

static void set_closure(lua_State *L, const char *name, lua_CFunction f, int nup)
{
    lua_pushcclosure(L, f, nup);
    lua_setglobal(L, name);
}

/* table[name] = the value on top, which is popped. */
static void field(lua_State *L, int table, const char *name)
{
    lua_pushstring(L, name);
    lua_pushvalue(L, -2);
    lua_rawset(L, table);
    lua_settop(L, -2);
}

/* managed_add: the static member written by hand as a managed entry point; noop: an empty managed entry point. */
struct floor *floor_open(lua_CFunction managed_add, lua_CFunction noop)
{
    static struct floor f;
    if (f.L != NULL) return &f;
    lua_State *L = luaL_newstate();
    f.L = L;
    luaL_openlibs(L);

    lua_pushinteger(L, 1);
    set_closure(L, "add", add, 1);
    managed_noop = noop;
    lua_pushinteger(L, 1);
    set_closure(L, "tadd", add_via_managed, 1);
    lua_pushinteger(L, 1);
    set_closure(L, "madd", managed_add, 1);

    /* The counter object: metatable, lookup table {Inc = method, Value = getter 0}, setter table {Value = 0}. */
    lua_createtable(L, 0, 4);
    int mt = lua_gettop(L);
    lua_createtable(L, 0, 2);
    int lookup = lua_gettop(L);
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, counter_inc, 1);
    field(L, lookup, "Inc");
    lua_pushinteger(L, 0);
    field(L, lookup, "Value");
    lua_createtable(L, 0, 1);
    int setters = lua_gettop(L);
    lua_pushinteger(L, 0);
    field(L, setters, "Value");
    lua_pushvalue(L, mt);
    lua_pushvalue(L, lookup);
    lua_pushcclosure(L, counter_index, 2);
    field(L, mt, "__index");
    lua_pushvalue(L, mt);
    lua_pushvalue(L, setters);
    lua_pushcclosure(L, counter_newindex, 2);
    field(L, mt, "__newindex");
    *(struct counter **)lua_newuserdatauv(L, sizeof(struct counter *), 0) = &f.counter;
    lua_pushvalue(L, mt);
    lua_setmetatable(L, -2);
    lua_setglobal(L, "c");
    lua_settop(L, 0);

    /* Table vectors: the constructor is Lua, as the binder's is; vsum/vmake are C over the same keys. */
    luaL_loadstring(L, "local mt = {} return mt, { new = function(a, b, c) return setmetatable({ x = a, y = b, z = c }, mt) end }");
    lua_callk(L, 0, 2, 0, 0);
    lua_setglobal(L, "V");
    mt = lua_gettop(L);
    lua_pushstring(L, "x");
    lua_pushstring(L, "y");
    lua_pushstring(L, "z");
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, vt_sum, 4);
    lua_setglobal(L, "vsum");
    lua_pushstring(L, "x");
    lua_pushstring(L, "y");
    lua_pushstring(L, "z");
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, vt_make, 4);
    lua_setglobal(L, "vmake");
    lua_settop(L, 0);

    /* Userdata vectors. */
    lua_createtable(L, 0, 2);
    mt = lua_gettop(L);
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, vu_index, 1);
    field(L, mt, "__index");
    lua_createtable(L, 0, 1);
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, vu_make, 1);
    field(L, mt + 1, "new");
    lua_setglobal(L, "U");
    lua_pushvalue(L, mt);
    lua_pushcclosure(L, vu_sum, 1);
    lua_setglobal(L, "usum");
    lua_settop(L, 0);

    set_closure(L, "nsum", vn_sum, 0);
    set_closure(L, "nmake", vn_make, 0);

    for (int c = 0; c < NCASES; c++) {
        if (bodies[c] == NULL) { f.fn[c] = -1; continue; }
        char src[1024];
        snprintf(src, sizeof src,
            "local add, tadd, madd, c, V, vsum, vmake, U, usum, nsum, nmake = add, tadd, madd, c, V, vsum, vmake, U, usum, nsum, nmake "
            "local v0, u0 = V.new(1, 2, 3), U.new(1, 2, 3) "
            "return function(n) local s = 0 for i = 1, n do %s end return s end", bodies[c]);
        if (luaL_loadstring(L, src) != 0) return NULL;
        lua_callk(L, 0, 1, 0, 0);
        f.fn[c] = luaL_ref(L, REGISTRY);
    }

    /* The callback and a message handler, as every protected call from the host has one. */
    luaL_loadstring(L, "return function(a, b) return a + b end, function(e) return e end");
    lua_callk(L, 0, 2, 0, 0);
    f.handler = luaL_ref(L, REGISTRY);
    f.callback = luaL_ref(L, REGISTRY);
    return &f;
}

/* Runs case c for n operations; returns its result (a checksum) or NaN when the case failed. */
double floor_run(struct floor *f, int c, int n)
{
    lua_State *L = f->L;
    if (c < 0 || c >= NCASES) return 0.0 / 0.0;
    if (bodies[c] == NULL) {
        lua_Integer s = 0;
        for (int i = 0; i < n; i++) {
            int top = lua_gettop(L);
            lua_rawgeti(L, REGISTRY, f->handler);
            lua_rawgeti(L, REGISTRY, f->callback);
            lua_pushinteger(L, s);
            lua_pushinteger(L, 1);
            if (lua_pcallk(L, 2, 1, top + 1, 0, 0) != 0) { lua_settop(L, top); return 0.0 / 0.0; }
            s = lua_tointegerx(L, -1, 0);
            lua_settop(L, top);
        }
        return (double)s;
    }
    lua_rawgeti(L, REGISTRY, f->fn[c]);
    lua_pushinteger(L, n);
    if (lua_pcallk(L, 1, 1, 0, 0, 0) != 0) { lua_settop(L, 0); return 0.0 / 0.0; }
    double s = lua_tonumberx(L, -1, 0);
    lua_settop(L, 0);
    return s;
}

static long long heap_bytes(lua_State *L) { return lua_gc(L, GCCOUNT) * 1024LL + lua_gc(L, GCCOUNTB); }

/* Lua heap bytes case c allocates per operation, over n operations with the collector stopped. */
double floor_heap(struct floor *f, int c, int n)
{
    lua_State *L = f->L;
    lua_gc(L, GCCOLLECT);
    lua_gc(L, GCSTOP);
    long long before = heap_bytes(L);
    floor_run(f, c, n);
    long long after = heap_bytes(L);
    lua_gc(L, GCRESTART);
    lua_gc(L, GCCOLLECT);
    return (double)(after - before) / n;
}
