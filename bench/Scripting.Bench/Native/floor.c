/* What the same liblua54 costs when driven from C, with no managed code at all: the floor under the
 * binder's figures. Prototypes are declared here so no Lua headers are needed to build it. */
#include <stdio.h>
#include <time.h>

typedef struct lua_State lua_State;
typedef long long lua_Integer;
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
extern void lua_pushinteger(lua_State *L, lua_Integer n);
extern lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void lua_setglobal(lua_State *L, const char *name);
extern int luaL_ref(lua_State *L, int t);

#define REGISTRY (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY - (i))

static double now(void) { struct timespec t; clock_gettime(CLOCK_MONOTONIC, &t); return t.tv_sec * 1e9 + t.tv_nsec; }

/* A static member as the binder registers it: a closure carrying its member index, two ints in, one out. */
static int add(lua_State *L)
{
    (void)lua_tointegerx(L, UPVALUE(1), 0);
    lua_Integer a = lua_tointegerx(L, 1, 0), b = lua_tointegerx(L, 2, 0);
    lua_pushinteger(L, a + b);
    return 1;
}

static void run_lua(lua_State *L, const char *name, const char *body, int n)
{
    char src[512];
    snprintf(src, sizeof src, "local add = add local s = 0 return function(n) local s = 0 for i = 1, n do %s end return s end", body);
    luaL_loadstring(L, src);
    lua_callk(L, 0, 1, 0, 0);
    double best = 1e300;
    for (int r = 0; r < 7; r++) {
        lua_pushvalue(L, -1);
        lua_pushinteger(L, n);
        double t = now();
        lua_callk(L, 1, 1, 0, 0);
        t = now() - t;
        lua_settop(L, -2);
        if (t < best) best = t;
    }
    lua_settop(L, -2);
    printf("%s %.1f\n", name, best / n);
}

int main(void)
{
    const int n = 2000000;
    lua_State *L = luaL_newstate();
    luaL_openlibs(L);
    lua_pushinteger(L, 1);
    lua_pushcclosure(L, add, 1);
    lua_setglobal(L, "add");
    run_lua(L, "loop", "s = s + 1", n);
    run_lua(L, "static", "s = add(s, 1)", n);

    /* The host calling a Lua function under protection, as a callback must be called. */
    luaL_loadstring(L, "return function(a, b) return a + b end");
    lua_callk(L, 0, 1, 0, 0);
    int ref = luaL_ref(L, REGISTRY);
    double best = 1e300;
    for (int r = 0; r < 7; r++) {
        lua_Integer s = 0;
        double t = now();
        for (int i = 0; i < n; i++) {
            int top = lua_gettop(L);
            lua_rawgeti(L, REGISTRY, ref);
            lua_pushinteger(L, s);
            lua_pushinteger(L, 1);
            if (lua_pcallk(L, 2, 1, 0, 0, 0) == 0) s = lua_tointegerx(L, -1, 0);
            lua_settop(L, top);
        }
        t = now() - t;
        if (t < best) best = t;
    }
    printf("callback %.1f\n", best / n);
    lua_close(L);
    return 0;
}
